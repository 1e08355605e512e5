namespace KilnEngine;

/// <summary>The handlers engine services add per frame phase.</summary>
internal sealed class PhaseHandlers
{
    private readonly Dictionary<FramePhase, List<Action>> _handlers = [];

    public void Add(FramePhase phase, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(phase, out var list))
        {
            _handlers[phase] = list = [];
        }

        list.Add(handler);
    }

    public void Remove(FramePhase phase, Action handler)
    {
        if (_handlers.TryGetValue(phase, out var list))
        {
            list.Remove(handler);
        }
    }

    public void Run(FramePhase phase)
    {
        if (!_handlers.TryGetValue(phase, out var list))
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
}
