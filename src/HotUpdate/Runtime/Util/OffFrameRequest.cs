using System.Collections;
using KilnEngine.Net;

namespace HotUpdate;

/// <summary>
/// A request that blocks its thread (a size or length query, the wait for a GET's headers), sent from a
/// thread-pool thread so the frame goes on, and counted among the transfers in flight until it has answered.
/// </summary>
internal static class OffFrameRequest
{
    /// <summary>Starts <paramref name="request"/> on the thread pool; the task ends with its answer.</summary>
    public static Task<T> Start<T>(Func<T> request)
    {
        // Counted from the calling frame, so a loop that waits for transfers in flight between frames waits for this one.
        IDisposable tracked = HttpRequest.TrackTransfer();
        return Task.Run(() =>
        {
            using (tracked)
            {
                return request();
            }
        });
    }

    /// <summary>A routine that yields frames until the task has ended.</summary>
    public static IEnumerator Wait(Task task)
    {
        while (!task.IsCompleted)
        {
            yield return null;
        }
    }
}
