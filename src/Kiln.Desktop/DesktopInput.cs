using System.Text;
using Raylib_cs;
using EngineVector2 = KilnEngine.Vector2;

namespace KilnEngine.Desktop;

/// <summary>
/// Reports the window's mouse and keyboard to the engine once a frame. raylib's y runs down from
/// the top of the window; the engine's runs up from the bottom, so y is flipped here.
/// The mouse stays a mouse: touch gestures are made from it by the components that want them.
/// </summary>
public sealed class DesktopInput
{
    private static readonly MouseButton[] Buttons =
    [
        MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side,
        MouseButton.Extra, MouseButton.Forward, MouseButton.Back,
    ];

    private readonly StringBuilder _typed = new();

    /// <summary>Reads what raylib collected during the last frame and queues it for the next.</summary>
    public void Poll()
    {
        var mouse = Raylib.GetMousePosition();
        InputEvents.MoveMouse(new EngineVector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[i])) { InputEvents.PressMouseButton(i); }
            if (Raylib.IsMouseButtonReleased(Buttons[i])) { InputEvents.ReleaseMouseButton(i); }
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0)
        {
            InputEvents.Scroll(new EngineVector2(wheel.X, wheel.Y));
        }
        foreach (var (key, code) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(key)) { InputEvents.PressKey(code); }
            if (Raylib.IsKeyReleased(key)) { InputEvents.ReleaseKey(code); }
        }
        _typed.Clear();
        for (int codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(codepoint)) { _typed.Append(char.ConvertFromUtf32(codepoint)); }
        }
        if (_typed.Length > 0)
        {
            InputEvents.TypeText(_typed.ToString());
        }
    }
}
