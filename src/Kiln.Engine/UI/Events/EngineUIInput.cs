/*
 * Answers the UI's input queries from the engine's static Input, translating touches and keys
 * between the two sets of types. It keeps no state of its own, so an answer reflects Input at the
 * moment of the call. Both key queries go through Keys, where one UIKey can stand for several
 * keyboard keys.
 */
namespace KilnEngine.UI.Events;

/// <summary>The UI's view of the engine's <see cref="Input"/>: mouse, touches, keys and typed text.</summary>
public sealed class EngineUIInput : IUIInputSource
{
    public Vector2 mousePosition => Input.mousePosition;
    public Vector2 mouseScrollDelta => Input.mouseScrollDelta;
    public bool GetMouseButtonDown(int button) => Input.GetMouseButtonDown(button);
    public bool GetMouseButton(int button) => Input.GetMouseButton(button);
    public bool GetMouseButtonUp(int button) => Input.GetMouseButtonUp(button);
    public int touchCount => Input.touchCount;
    public string inputString => Input.inputString;

    public PointerTouch GetTouch(int index)
    {
        var t = Input.GetTouch(index);
        // Phases without a case of their own count as Stationary, so they neither begin nor end a
        // touch.
        var phase = t.phase switch
        {
            TouchPhase.Began => PointerTouchPhase.Began,
            TouchPhase.Moved => PointerTouchPhase.Moved,
            TouchPhase.Ended => PointerTouchPhase.Ended,
            TouchPhase.Canceled => PointerTouchPhase.Canceled,
            _ => PointerTouchPhase.Stationary,
        };
        return new PointerTouch(t.fingerId, t.position, phase);
    }

    /// <summary>
    /// True when one of the mapped keys goes down, even if another is already held: pressing right
    /// shift while holding left shift reports Shift again.
    /// </summary>
    public bool GetKeyDown(UIKey key) => Keys(key).Any(Input.GetKeyDown);

    public bool GetKey(UIKey key) => Keys(key).Any(Input.GetKey);

    /// <summary>
    /// Control includes the left command key, so shortcuts work with either. An unmapped key gives
    /// an empty array, for which both queries return false.
    /// </summary>
    private static KeyCode[] Keys(UIKey key) => key switch
    {
        UIKey.Return => [KeyCode.Return],
        UIKey.KeypadEnter => [KeyCode.KeypadEnter],
        UIKey.Escape => [KeyCode.Escape],
        UIKey.Backspace => [KeyCode.Backspace],
        UIKey.Delete => [KeyCode.Delete],
        UIKey.LeftArrow => [KeyCode.LeftArrow],
        UIKey.RightArrow => [KeyCode.RightArrow],
        UIKey.UpArrow => [KeyCode.UpArrow],
        UIKey.DownArrow => [KeyCode.DownArrow],
        UIKey.Home => [KeyCode.Home],
        UIKey.End => [KeyCode.End],
        UIKey.Tab => [KeyCode.Tab],
        UIKey.Control => [KeyCode.LeftControl, KeyCode.RightControl, KeyCode.LeftCommand],
        UIKey.Shift => [KeyCode.LeftShift, KeyCode.RightShift],
        UIKey.A => [KeyCode.A],
        UIKey.C => [KeyCode.C],
        UIKey.V => [KeyCode.V],
        UIKey.X => [KeyCode.X],
        UIKey.BackQuote => [KeyCode.BackQuote],
        UIKey.F12 => [KeyCode.F12],
        _ => [],
    };
}
