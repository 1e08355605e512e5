using System.Diagnostics;

namespace KilnEngine;

/// <summary>Real time from a monotonic stopwatch; used by the player.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}
