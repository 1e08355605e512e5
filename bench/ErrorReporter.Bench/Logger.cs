using System.Diagnostics;
using KilnEngine;

namespace ErrorReporterBench;

/// <summary>A thread that logs errors at a steady rate from one of a few call sites, so batches hold a few fingerprints.</summary>
internal static class Logger
{
    public static void Run(int thread, int perSecond, CancellationToken stop, ref long logged)
    {
        var clock = Stopwatch.StartNew();
        long done = 0;
        while (!stop.IsCancellationRequested)
        {
            long due = (long)(clock.Elapsed.TotalSeconds * perSecond);
            for (; done < due; done++)
            {
                if (thread % 2 == 0) FromHere(done);
                else FromThere(done);
                Interlocked.Increment(ref logged);
            }
            Thread.Sleep(1);
        }
    }

    private static void FromHere(long n) => Log.Error("the bench's error " + n);

    private static void FromThere(long n) => Log.Error("the bench's other error " + n);
}
