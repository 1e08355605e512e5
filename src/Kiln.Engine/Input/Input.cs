namespace KilnEngine;

/// <summary>
/// The frame's input: keys, mouse buttons (0 left, 1 right, 2 middle), mouse position and scroll
/// in screen pixels (origin lower left, y up), typed text and touches. It changes only at the
/// start of a frame, from what <see cref="InputEvents"/> queued.
/// </summary>
public static class Input
{
    private static InputState State => InputState.Current;

    public static Vector3 mousePosition => State.MousePosition;
    public static Vector2 mouseScrollDelta => State.ScrollDelta;
    public static bool mousePresent => true;

    /// <summary>The text typed since the last frame.</summary>
    public static string inputString => State.TypedText;

    public static bool anyKey => State.AnyHeld;
    public static bool anyKeyDown => State.AnyDown;

    public static int touchCount => State.Touches.Count;
    public static Touch[] touches => State.Touches.ToArray();
    public static bool touchSupported => true;

    /// <summary>When off, only the first finger is reported.</summary>
    public static bool multiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    public static Touch GetTouch(int index)
    {
        var all = State.Touches;
        if ((uint)index >= (uint)all.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {all.Count} touches this frame");
        }
        return all[index];
    }

    public static bool GetKey(KeyCode key) => State.IsHeld(key);
    public static bool GetKeyDown(KeyCode key) => State.WentDown(key);
    public static bool GetKeyUp(KeyCode key) => State.WentUp(key);

    public static bool GetMouseButton(int button) => State.IsHeld(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => State.WentDown(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => State.WentUp(MouseKey(button));

    internal static KeyCode MouseKey(int button)
    {
        if ((uint)button >= InputState.MouseButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, $"mouse buttons are 0 to {InputState.MouseButtonCount - 1}");
        }
        return KeyCode.Mouse0 + button;
    }
}
