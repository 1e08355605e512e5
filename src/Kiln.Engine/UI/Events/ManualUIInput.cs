/*
 * Stamps each one-frame input with the number of the next frame, and the getters compare that
 * stamp with the current frame, so nothing has to be reset afterwards. Held buttons, held keys,
 * the mouse position and touches carry no stamp and stay until they are set again.
 */
namespace KilnEngine.UI.Events;

/// <summary>
/// Input set by hand, for tests and headless runs: a press, release, key or typed text takes effect in the
/// next frame (the next <c>Engine.Step</c>) and its "down" or "up" lasts that one frame.
/// </summary>
public sealed class ManualUIInput : IUIInputSource
{
    private readonly bool[] _held = new bool[3];
    /// <summary>
    /// The -1 keeps a button from reporting a press before its first one, as long as frame numbers
    /// are not negative.
    /// </summary>
    private readonly int[] _downFrame = [-1, -1, -1];
    private readonly int[] _upFrame = [-1, -1, -1];
    private readonly Dictionary<UIKey, int> _keyDown = [];
    private readonly HashSet<UIKey> _keysHeld = [];
    private readonly List<PointerTouch> _touches = [];
    private string _typed = "";
    private int _typedFrame = -1;
    private Vector2 _scroll;
    private int _scrollFrame = -1;

    public Vector2 mousePosition { get; set; }

    public Vector2 mouseScrollDelta => _scrollFrame == Time.frameCount ? _scroll : Vector2.zero;

    private static int NextFrame => Time.frameCount + 1;

    public void MoveTo(Vector2 position) => mousePosition = position;

    public void Press(int button = 0)
    {
        _held[button] = true;
        _downFrame[button] = NextFrame;
    }

    public void Release(int button = 0)
    {
        _held[button] = false;
        _upFrame[button] = NextFrame;
    }

    public void Scroll(Vector2 delta)
    {
        _scroll = delta;
        _scrollFrame = NextFrame;
    }

    public void PressKey(UIKey key) => _keyDown[key] = NextFrame;

    public void HoldKey(UIKey key, bool held)
    {
        if (held) _keysHeld.Add(key);
        else _keysHeld.Remove(key);
    }

    public void Type(string text)
    {
        // A second call before the next frame replaces the text and does not append to it.
        _typed = text;
        _typedFrame = NextFrame;
    }

    public void SetTouches(params PointerTouch[] touches)
    {
        // Touches last until the next call, so the caller must move a finger on from Began itself,
        // or it counts as a new press every frame.
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public bool GetMouseButtonDown(int button) => _downFrame[button] == Time.frameCount;
    /// <summary>
    /// A press and release made before the same frame leave _held false, but the button still reads
    /// as held for that frame.
    /// </summary>
    public bool GetMouseButton(int button) => _held[button] || GetMouseButtonDown(button);
    public bool GetMouseButtonUp(int button) => _upFrame[button] == Time.frameCount;
    public int touchCount => _touches.Count;
    public PointerTouch GetTouch(int index) => _touches[index];
    public bool GetKeyDown(UIKey key) => _keyDown.TryGetValue(key, out int frame) && frame == Time.frameCount;
    public bool GetKey(UIKey key) => _keysHeld.Contains(key) || GetKeyDown(key);
    public string inputString => _typedFrame == Time.frameCount ? _typed : "";
}
