using KilnEngine;

namespace Client.Engine;

/// <summary>
/// Hands parameterless actions from any thread to the main thread, which runs them at its next drain. The list
/// is its own lock; the actions run outside it, so one may dispatch more, which wait for the next drain.
/// </summary>
public static class GameThreadQueue
{
#pragma warning disable IDE1006 // the field keeps the name the scripts' bindings know it by
    static List<Action>? m_TaskQueue;
#pragma warning restore IDE1006

    /// <summary>A new, empty list; actions still pending in an earlier one are dropped.</summary>
    public static void Init() => Volatile.Write(ref m_TaskQueue, []);

    /// <summary>Queues the action for the main thread; fails outside Init and Shutdown.</summary>
    public static void Dispatch(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        List<Action> queue = Queue();
        lock (queue)
        {
            queue.Add(task);
        }
    }

    /// <summary>Runs the actions pending now, in order, on the calling (main) thread; one that fails is logged and the next runs.</summary>
    public static void Drain()
    {
        List<Action> queue = Queue();
        Action[] tasks;
        lock (queue)
        {
            if (queue.Count == 0)
            {
                return;
            }
            tasks = [.. queue];
            queue.Clear();
        }
        foreach (Action task in tasks)
        {
            try
            {
                task();
            }
            catch (Exception e)
            {
                Log.Error(string.Format(null, "GameThreadQueue receive a exception.\n error={0} \n stack={1}", e.Message, e.StackTrace));
            }
        }
    }

    /// <summary>Drops the list with any pending actions.</summary>
    public static void Shutdown() => Volatile.Write(ref m_TaskQueue, null);

    private static List<Action> Queue() =>
        Volatile.Read(ref m_TaskQueue) ?? throw new InvalidOperationException("GameThreadQueue is not started: call Init first");
}
