using System.Globalization;
using System.Text.Json;
using Game.RealVm.Tests.Support;
using Kiln.Tests.Shared;
using KilnEngine;

namespace Game.RealVm.Tests.Storage;

/// <summary>
/// Preferences a script sets are the player's saved data and are written whole at every change while the frame waits:
/// what they hold is bounded, a refused change keeps the file as it was, and a script that writes them in a loop is
/// stopped by the script deadline after the write under way, not thousands of writes later.
/// </summary>
public sealed class PrefsBoundTests : BindingScript
{
    readonly TempFolder _data;

    public PrefsBoundTests()
        : this(new TempFolder())
    {
    }

    PrefsBoundTests(TempFolder data)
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
    public void A_change_past_the_bound_is_refused_and_the_file_keeps_what_it_held()
    {
        const string refused = "-1 the preferences may hold 1048576 bytes; setting ";
        string[] expected =
        [
            "ok 600000",
            refused + "\"second\" would bring them to 1200075",
            refused + "\"" + new string('k', 64) + "...\" would bring them to 1700070",
            "ok false 600000",
            "ok 600001",
            "ok 600000",
            "ok 7",
        ];

        string[] lines = Text("fill").Split('\n');

        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            RowAssert.Equal(expected[i], lines[i], $"change {i}");
        }
        string file = _data["prefs.json"];
        Assert.InRange(new FileInfo(file).Length, 600_000, 601_000);
        using var saved = JsonDocument.Parse(File.ReadAllBytes(file));
        Assert.Equal(["count", "first", "second"], saved.RootElement.EnumerateObject().Select(e => e.Name));
    }

    [Fact]
    public void A_loop_of_preference_writes_ends_at_the_deadline_after_the_write_under_way()
    {
        var stopped = Assert.ThrowsAny<Exception>(() => Call("slow_loop"));
        Assert.Contains("time limit exceeded", stopped.Message, StringComparison.Ordinal);

        string[] report = Text("slow_report").Split(' ');
        long calls = long.Parse(report[0], CultureInfo.InvariantCulture);
        double seconds = double.Parse(report[1], CultureInfo.InvariantCulture);

        // Every write the loop saw end began before the 250 ms deadline; before the clock was read after each host
        // call the loop ran on to the end of its budget slice, two thousand writes of half a megabyte.
        Assert.InRange(calls, 1, 1000);
        Assert.InRange(seconds, 0, 0.25);
    }
}
