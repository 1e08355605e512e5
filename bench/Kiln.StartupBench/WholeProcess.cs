/*
 * Runs a built dll through dotnet, timing it from just before the start until exit, and reduces a
 * list of such times to their median. A non-zero exit code throws, with the output of both streams
 * in the message.
 */
using System.Diagnostics;

namespace Kiln.StartupBench;

/// <summary>A built program run as a whole process through <c>dotnet</c>, timed from start to exit.</summary>
internal static class WholeProcess
{
    public static (double Ms, string Output) Run(string dll, string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs; a full pipe nobody reads would block it
        // and WaitForExit would never return.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        watch.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{dll} exited with {process.ExitCode}: {output.Result}{errors.Result}");
        return (watch.Elapsed.TotalMilliseconds, output.Result);
    }

    /// <summary>
    /// Sorts a copy and needs at least one value. An even count averages the middle two: 1, 3, 5, 9
    /// gives 4.
    /// </summary>
    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
