using System.Text.Json;

namespace Kiln.Player;

/// <summary>
/// Two one-off set-ups of the framework that the boot meets on its critical path: the first JSON read (the
/// reader's search tables and the compiling of the vectorised scans over them, several milliseconds) and the
/// first local time of the log's prefix (reading the time-zone database). Doing both once on a spare core while
/// the main thread sets up the console and the engine takes them off the start's critical path; the main
/// thread's own first use then waits at most for what is still running.
/// </summary>
internal static class BackgroundWarmUp
{
    public static void Start() => new Thread(Run) { IsBackground = true, Name = "warm-up" }.Start();

    private static void Run()
    {
        using (var document = JsonDocument.Parse("{\"name\":\"a\\u0041\",\"list\":[1,2.5,true,null]}"u8.ToArray()))
            _ = document.RootElement.TryGetProperty("name", out var name) && name.GetString() == "aA";
        _ = TimeZoneInfo.Local;
    }
}
