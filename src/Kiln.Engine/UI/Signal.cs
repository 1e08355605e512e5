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

    /// <summary>Calls the persistent listeners, then the run-time ones, in the order they were added.</summary>
    public void Invoke()
    {
        InvokePersistent([]);
        foreach (var listener in _listeners.ToArray()) listener();
    }
}
