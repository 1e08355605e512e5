namespace KilnEngine.UI;

/// <summary>
/// What every signal shares: its persistent (scene-wired) listeners. They are saved with the signal (a copy of
/// an object gets copies of them, aimed at the copy's objects); run-time listeners are not.
/// </summary>
[Serializable]
public abstract class SignalBase
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    internal List<PersistentCall> m_PersistentCalls = [];
#pragma warning restore IDE1006

    public IReadOnlyList<PersistentCall> PersistentCalls => m_PersistentCalls;

    public void AddPersistentListener(PersistentCall call) => m_PersistentCalls.Add(call);

    public int GetPersistentEventCount() => m_PersistentCalls.Count;

    /// <summary>The target of the persistent listener at the index, none when it is not an engine object.</summary>
    public EngineObject? GetPersistentTarget(int index) => m_PersistentCalls[index].Target as EngineObject;

    public string GetPersistentMethodName(int index) => m_PersistentCalls[index].MethodName;

    public void SetPersistentListenerState(int index, SignalCallState state) => m_PersistentCalls[index].CallState = state;

    public SignalCallState GetPersistentListenerState(int index) => m_PersistentCalls[index].CallState;

    public abstract void RemoveAllListeners();

    private protected void InvokePersistent(object?[] args, ref DispatchFailures failures)
    {
        // A snapshot, so a listener may add or remove listeners while the signal is raised.
        foreach (var call in m_PersistentCalls.ToArray())
        {
            try
            {
                call.Invoke(args);
            }
            catch (Exception e)
            {
                failures.Add(e);
            }
        }
    }
}
