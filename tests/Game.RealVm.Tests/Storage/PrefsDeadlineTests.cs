using System.Globalization;
using Game.RealVm.Tests.Support;
using Kiln.Tests.Shared;
using KilnEngine;

namespace Game.RealVm.Tests.Storage;

/// <summary>
/// A script that writes the preferences in a loop, each write rewriting the whole file, is stopped by the player's
/// 250 ms script deadline after the write under way, not thousands of writes later.
/// </summary>
public sealed class PrefsDeadlineTests : BindingScript
{
    readonly TempFolder _data;

    public PrefsDeadlineTests()
        : this(new TempFolder())
    {
    }

    PrefsDeadlineTests(TempFolder data)
        : base("/prefs.qn", new EngineOptions { ScreenWidth = 800, ScreenHeight = 600, PersistentDataPath = data.Root }, ["--deadline", "250"])
    {
        _data = data;
    }

    public override void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void A_loop_of_preference_writes_ends_at_the_deadline_after_the_write_under_way()
    {
        var stopped = Assert.ThrowsAny<Exception>(() => Call("slow_loop"));
        Assert.Contains("time limit exceeded", stopped.Message, StringComparison.Ordinal);

        string[] report = Text("slow_report").Split(' ');
        long calls = long.Parse(report[0], CultureInfo.InvariantCulture);
        double seconds = double.Parse(report[1], CultureInfo.InvariantCulture);

        // Every write the loop saw end began before the 250 ms deadline: the clock read after it said the deadline had
        // not passed. That clock is the machine's coarse one, a tick behind the script's at most, hence the 30 ms; a
        // busy machine only makes the writes fewer. Before the clock was read after each host call the loop ran on to
        // the end of its budget slice, two thousand writes of half a megabyte.
        Assert.InRange(calls, 1, 1000);
        Assert.InRange(seconds, 0, 0.28);
    }
}
