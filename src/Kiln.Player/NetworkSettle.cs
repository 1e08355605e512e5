using System.Diagnostics;
using KilnEngine;
using KilnEngine.Net;

namespace Kiln.Player;

/// <summary>
/// Between frames of a run with a fixed frame count, waits for the HTTP transfers in flight and for the engine's
/// background work (bundle reads, asset decoding), so a boot against a remote side takes the same frames however
/// fast it answers and however busy the machine is. Each transfer ends by its own time-out; the wait gives up
/// after a minute all the same, and at once when the player is asked to quit.
/// </summary>
internal static class NetworkSettle
{
    private static readonly TimeSpan Longest = TimeSpan.FromMinutes(1);

    public static void Wait(CancellationToken quit = default)
    {
        var waited = Stopwatch.StartNew();
        while ((HttpRequest.InFlightCount > 0 || BackgroundWork.InFlightCount > 0) && waited.Elapsed < Longest && !quit.IsCancellationRequested)
        {
            Thread.Sleep(1);
        }
    }
}
