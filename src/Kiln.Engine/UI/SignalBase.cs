namespace KilnEngine.UI;

/// <summary>What every signal shares: its persistent (scene-wired) listeners.</summary>
public abstract class SignalBase
{
    private readonly List<PersistentCall> _persistent = [];

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    public void AddPersistentListener(PersistentCall call) => _persistent.Add(call);

    public int GetPersistentEventCount() => _persistent.Count;

    public object? GetPersistentTarget(int index) => _persistent[index].Target;

    public string GetPersistentMethodName(int index) => _persistent[index].MethodName;

    public void SetPersistentListenerState(int index, SignalCallState state) => _persistent[index].CallState = state;

    public SignalCallState GetPersistentListenerState(int index) => _persistent[index].CallState;

    public abstract void RemoveAllListeners();

    protected void InvokePersistent(object?[] args)
    {
        // A snapshot, so a listener may add or remove listeners while the signal is raised.
        foreach (var call in _persistent.ToArray()) call.Invoke(args);
    }
}
