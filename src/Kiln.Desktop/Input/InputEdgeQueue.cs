namespace KilnEngine.Desktop.Input;

/// <summary>
/// The button and key edges received since they were last handed on, in order. A frame takes at most one edge of
/// each button or key: a press and its release within one frame (a touchpad's tap, a quick key tap, an
/// automation tool) reach the engine in two frames, the press first, so whatever reads the frame's state (held,
/// went down, went up) sees the tap. The edge that has to wait holds back everything after it, so the order holds.
/// </summary>
internal sealed class InputEdgeQueue
{
    private readonly List<InputEdge> _pending = [];
    private readonly HashSet<(bool, int)> _taken = [];

    public int Count => _pending.Count;

    public void Add(InputEdge edge) => _pending.Add(edge);

    public void Clear() => _pending.Clear();

    /// <summary>Moves this frame's edges into <paramref name="frame"/>; the first one left, if any, is returned in <paramref name="next"/>.</summary>
    public void TakeFrame(List<InputEdge> frame, out InputEdge? next)
    {
        _taken.Clear();
        int count = 0;
        while (count < _pending.Count && _taken.Add((_pending[count].IsMouse, _pending[count].Code)))
        {
            frame.Add(_pending[count]);
            count++;
        }
        _pending.RemoveRange(0, count);
        next = _pending.Count > 0 ? _pending[0] : null;
    }
}
