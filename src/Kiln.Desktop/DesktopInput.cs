using System.Text;
using KilnEngine.Desktop.Input;
using Raylib_cs;
using EngineVector2 = KilnEngine.Vector2;

namespace KilnEngine.Desktop;

/// <summary>
/// Reports the window's mouse and keyboard to the engine once a frame. raylib's y runs down from
/// the top of the window; the engine's runs up from the bottom, so y is flipped here.
/// The mouse stays a mouse: touch gestures are made from it by the components that want them.
/// Button and key edges come from the window's callbacks (<see cref="WindowInputCallbacks"/>), one edge of each
/// button or key a frame, so a press and release within one frame still reach the engine as a press and then a
/// release; where those callbacks could not be set, from raylib's states, which lose such taps.
/// </summary>
public sealed class DesktopInput
{
    private static readonly MouseButton[] Buttons =
    [
        MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side,
        MouseButton.Extra, MouseButton.Forward, MouseButton.Back,
    ];

    // raylib's key numbers are its windowing library's, which the callbacks receive.
    private static readonly Dictionary<int, KeyCode> KeyCodes = KeyMap.Keys.ToDictionary(k => (int)k.Key, k => k.Code);

    private readonly StringBuilder _typed = new();
    private readonly List<InputEdge> _frame = [];

    /// <summary>Reads what raylib collected during the last frame and queues it for the next.</summary>
    public void Poll()
    {
        int height = Raylib.GetScreenHeight();
        var mouse = WindowInputCallbacks.Installed ? PollEdges() : PollStates();
        InputEvents.MoveMouse(new EngineVector2(mouse.X, height - mouse.Y));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0)
        {
            InputEvents.Scroll(new EngineVector2(wheel.X, wheel.Y));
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

    /// <summary>This frame's edges; the mouse where the frame's last edge found it while later ones wait, otherwise where it is now.</summary>
    private System.Numerics.Vector2 PollEdges()
    {
        _frame.Clear();
        WindowInputCallbacks.Edges.TakeFrame(_frame, out var waiting);
        foreach (var edge in _frame)
        {
            if (edge.IsMouse)
            {
                if (edge.Code >= 0 && edge.Code < Buttons.Length)
                {
                    if (edge.Pressed) { InputEvents.PressMouseButton(edge.Code); }
                    else { InputEvents.ReleaseMouseButton(edge.Code); }
                }
            }
            else if (KeyCodes.TryGetValue(edge.Code, out var code))
            {
                if (edge.Pressed) { InputEvents.PressKey(code); }
                else { InputEvents.ReleaseKey(code); }
            }
        }
        return waiting is not null && _frame.Count > 0 ? new(_frame[^1].MouseX, _frame[^1].MouseY) : Raylib.GetMousePosition();
    }

    private static System.Numerics.Vector2 PollStates()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[i])) { InputEvents.PressMouseButton(i); }
            if (Raylib.IsMouseButtonReleased(Buttons[i])) { InputEvents.ReleaseMouseButton(i); }
        }
        foreach (var (key, code) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(key)) { InputEvents.PressKey(code); }
            if (Raylib.IsKeyReleased(key)) { InputEvents.ReleaseKey(code); }
        }
        return Raylib.GetMousePosition();
    }
}
