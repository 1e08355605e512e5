using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the scheduler keeps the names its callers use
/// <summary>
/// Runs host callbacks a number of seconds of game time after they were scheduled, in time order and, for equal
/// times, in the order they were scheduled. The last one created is <see cref="Instance"/>.
/// </summary>
public partial class Delay : Behaviour
{
    public static Delay? Instance;

    readonly List<DelayTask> m_DelayTasks = [];

    /// <summary>Schedules <paramref name="action"/> for <paramref name="delay"/> seconds after the current frame time.</summary>
    public void Invoke(float delay, SignalAction action)
    {
        var task = new DelayTask(Time.time + delay, action);
        int at = m_DelayTasks.FindIndex(t => t.executeTime > task.executeTime);
        m_DelayTasks.Insert(at < 0 ? m_DelayTasks.Count : at, task);
    }

    void OnCreated() => Instance = this;

    void OnUpdate()
    {
        float now = Time.time;
        while (m_DelayTasks.Count > 0 && m_DelayTasks[0].executeTime <= now)
        {
            DelayTask task = m_DelayTasks[0];
            m_DelayTasks.RemoveAt(0);
            try
            {
                task.action?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error(e.Message + ":" + e.StackTrace, this);
            }
        }
    }

    void OnDestroyed()
    {
        // Only the recorded scheduler lets go of the slot: a later one stays reachable.
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
#pragma warning restore IDE1006
