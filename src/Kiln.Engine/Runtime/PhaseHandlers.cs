namespace KilnEngine;

/// <summary>The handlers engine services add per frame phase.</summary>
internal sealed class PhaseHandlers
{
    // One list per phase, by the phase's number: a dictionary keyed by the enumeration would have its code
    // compiled at run time when the first service starts.
    private readonly List<Action>?[] _handlers = new List<Action>?[(int)FramePhase.FrameEnd + 1];

    public void Add(FramePhase phase, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        (_handlers[Index(phase)] ??= []).Add(handler);
    }

    public void Remove(FramePhase phase, Action handler) => HandlersOf(phase)?.Remove(handler);

    public void Run(FramePhase phase)
    {
        if (HandlersOf(phase) is not { } list)
        {
            return;
        }

        foreach (var handler in list.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private List<Action>? HandlersOf(FramePhase phase) => phase is >= FramePhase.FrameStart and <= FramePhase.FrameEnd ? _handlers[(int)phase] : null;

    private static int Index(FramePhase phase) =>
        phase is >= FramePhase.FrameStart and <= FramePhase.FrameEnd
            ? (int)phase
            : throw new ArgumentOutOfRangeException(nameof(phase), phase, "not a frame phase");
}
