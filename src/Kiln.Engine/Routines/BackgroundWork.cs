namespace KilnEngine;

/// <summary>
/// Work the engine hands to the thread pool for a later frame to pick up (bundle reads, asset decoding), counted
/// from its start until its completion is queued for the main thread. A loop on a manual clock waits for it
/// between frames, as it waits for transfers in flight, so the frames a run takes do not depend on how busy the
/// machine is.
/// </summary>
public static class BackgroundWork
{
    private static int s_inFlight;

    /// <summary>Work started and whose completion is not yet queued, in the whole process.</summary>
    public static int InFlightCount => Volatile.Read(ref s_inFlight);

    /// <summary>
    /// Counts <paramref name="work"/> in <see cref="InFlightCount"/> until <paramref name="completed"/> has run
    /// after it, whatever its outcome.
    /// </summary>
    public static void Track(Task work, Action completed)
    {
        Interlocked.Increment(ref s_inFlight);
        work.ContinueWith(_ =>
        {
            try
            {
                completed();
            }
            finally
            {
                Interlocked.Decrement(ref s_inFlight);
            }
        }, TaskScheduler.Default);
    }
}
