namespace KilnEngine.UI;

/// <summary>An event with one argument, with persistent and run-time listeners.</summary>
[Serializable]
public class Signal<T> : SignalBase
{
    private readonly List<SignalAction<T>> _listeners = [];

    public int RuntimeListenerCount => _listeners.Count;

    public void AddListener(SignalAction<T> listener) => _listeners.Add(listener);

    public void RemoveListener(SignalAction<T> listener) => _listeners.Remove(listener);

    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the persistent listeners, then the run-time ones, in the order they were added; a failing
    /// listener does not keep the others from their call, and the first failure is raised once all have run.</summary>
    public void Invoke(T arg)
    {
        var failures = new DispatchFailures();
        InvokePersistent([arg], ref failures);
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(arg);
            }
            catch (Exception e)
            {
                failures.Add(e);
            }
        }
        failures.ThrowFirst();
    }
}
