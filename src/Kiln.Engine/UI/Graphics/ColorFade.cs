/*
 * Start stores both colours, the start time and the choice of clock; Current blends from them on
 * each read, so reading changes nothing.
 */
namespace KilnEngine.UI;

/// <summary>A colour cross-fade, evaluated from the clock when read, so it needs no per-frame step.</summary>
internal struct ColorFade
{
    private Color _from;
    private Color _to;
    private float _start;
    private float _duration;
    private bool _realTime;

    public ColorFade() => _from = _to = Color.white;

    public readonly Color Current
    {
        get
        {
            // Covers the state before any Start as well, and avoids dividing by zero.
            if (_duration <= 0) return _to;
            float t = ((_realTime ? Time.unscaledTime : Time.time) - _start) / _duration;
            return t >= 1 ? _to : Color.Lerp(_from, _to, t);
        }
    }

    public readonly Color Target => _to;

    public void Start(Color target, float duration, bool ignoreTimeScale)
    {
        // Must come first: Current depends on the fields set below, and a fade interrupted midway
        // continues from the colour it had reached.
        _from = Current;
        _to = target;
        _realTime = ignoreTimeScale;
        _start = ignoreTimeScale ? Time.unscaledTime : Time.time;
        _duration = duration;
    }
}
