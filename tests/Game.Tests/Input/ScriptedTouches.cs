using System.Globalization;
using KilnEngine;

namespace Game.Tests.Input;

/// <summary>
/// A touch source that plays back one frame of written touches per call: "0:B@100,100" is finger 0 beginning at
/// (100, 100); the phase letters are B(egan), M(oved), S(tationary), E(nded), C(anceled); "#2" adds a tap count.
/// Touches are separated by blanks; the delta is the move from the finger's last written position.
/// </summary>
internal sealed class ScriptedTouches : TouchInput
{
    readonly Dictionary<int, Vector2> _last = [];

    public string Frame { get; set; } = "";

    public override Touch[]? GetTouches()
    {
        if (Frame.Length == 0)
        {
            return null;
        }
        return [.. Frame.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse)];
    }

    Touch Parse(string text)
    {
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        int at = text.IndexOf('@', StringComparison.Ordinal);
        int hash = text.IndexOf('#', StringComparison.Ordinal);
        int finger = int.Parse(text[..colon], CultureInfo.InvariantCulture);
        string[] xy = text[(at + 1)..(hash < 0 ? text.Length : hash)].Split(',');
        var position = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
        var phase = text[colon + 1] switch
        {
            'B' => TouchPhase.Began,
            'M' => TouchPhase.Moved,
            'S' => TouchPhase.Stationary,
            'E' => TouchPhase.Ended,
            _ => TouchPhase.Canceled,
        };
        Vector2 delta = phase != TouchPhase.Began && _last.TryGetValue(finger, out Vector2 last) ? position - last : Vector2.zero;
        _last[finger] = position;
        return new Touch
        {
            fingerId = finger,
            position = position,
            deltaPosition = delta,
            phase = phase,
            tapCount = hash < 0 ? 1 : int.Parse(text[(hash + 1)..], CultureInfo.InvariantCulture),
        };
    }
}
