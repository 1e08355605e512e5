namespace KilnEngine.UI;

/// <summary>An event without argument, with persistent and run-time listeners.</summary>
[Serializable]
public class Signal : SignalBase
{
    private readonly List<SignalAction> _listeners = [];

    public int RuntimeListenerCount => _listeners.Count;

    public void AddListener(SignalAction listener) => _listeners.Add(listener);

    public void RemoveListener(SignalAction listener) => _listeners.Remove(listener);

    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the persistent listeners, then the run-time ones, in the order they were added; a failing
    /// listener does not keep the others from their call, and the first failure is raised once all have run.</summary>
    public void Invoke()
    {
        var failures = new DispatchFailures();
        InvokePersistent([], ref failures);
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                failures.Add(e);
            }
        }
        failures.ThrowFirst();
    }
}
