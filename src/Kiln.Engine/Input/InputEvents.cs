namespace KilnEngine;

/// <summary>
/// Where the platform layer (and tests) report input. Everything queued here shows in
/// <see cref="Input"/> from the start of the next frame.
/// </summary>
public static class InputEvents
{
    public static void PressKey(KeyCode key) => InputState.Current.QueueKey(key, pressed: true);
    public static void ReleaseKey(KeyCode key) => InputState.Current.QueueKey(key, pressed: false);
    public static void PressMouseButton(int button) => InputState.Current.QueueKey(Input.MouseKey(button), pressed: true);
    public static void ReleaseMouseButton(int button) => InputState.Current.QueueKey(Input.MouseKey(button), pressed: false);

    /// <summary>The pointer in screen pixels, origin lower left, y up.</summary>
    public static void MoveMouse(Vector2 position) => InputState.Current.QueueMousePosition(position);

    public static void Scroll(Vector2 delta) => InputState.Current.QueueScroll(delta);
    public static void TypeText(string text) => InputState.Current.QueueText(text ?? "");

    /// <summary>The fingers on the screen now, by id, in screen pixels (y up).</summary>
    public static void SetTouches(IEnumerable<(int Id, Vector2 Position)> touches) => InputState.Current.QueueTouches(touches);

    /// <summary>Releases every held key, button and finger (the window lost focus).</summary>
    public static void ReleaseAll() => InputState.Current.QueueReleaseAll();
}
