namespace KilnEngine;

/// <summary>Destroys requested with <see cref="EngineObject.Destroy"/>, run at the end of the frame they fall due in.</summary>
internal sealed class DestroyQueue(World world)
{
    private readonly List<(EngineObject Target, double Due)> _items = [];

    public void Add(EngineObject target, float delay) => _items.Add((target, world.Time.Time + delay));

    public void RunDue()
    {
        if (_items.Count == 0)
        {
            return;
        }

        var now = world.Time.Time + TimeState.Tolerance;
        var due = _items.Where(i => i.Due <= now).Select(i => i.Target).ToList();
        _items.RemoveAll(i => i.Due <= now);
        foreach (var target in due)
        {
            if (EngineObject.IsAlive(target))
            {
                target.DestroyNow();
            }
        }
    }
}
