using System.Text.Json;
using Game.RealVm.Tests.Support;
using HotUpdate;
using Kiln.Tests.Shared;
using KilnEngine;

namespace Game.RealVm.Tests.Storage;

/// <summary>
/// Preferences a script sets are the player's saved data and are written whole at every change while the frame waits:
/// what they hold is bounded, a refused change keeps the file as it was, and a script that fills them to the bound
/// leaves the host's own writes their room. No script deadline here: half-megabyte writes on a busy machine may take
/// longer than one (the deadline's own test is <see cref="PrefsDeadlineTests"/>).
/// </summary>
public sealed class PrefsBoundTests : BindingScript
{
    readonly TempFolder _data;

    public PrefsBoundTests()
        : this(new TempFolder())
    {
    }

    PrefsBoundTests(TempFolder data)
        : base("/prefs.qn", new EngineOptions { ScreenWidth = 800, ScreenHeight = 600, PersistentDataPath = data.Root, PackedPath = data.Root })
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
    public void A_script_that_fills_them_to_the_bound_leaves_the_host_its_own_writes()
    {
        const string refused = "-1 the preferences may hold 1048576 bytes; setting ";
        string[] expected =
        [
            "ok full",
            refused + "\"x\" would bring them to 1048609",
            refused + "\"__HOTUPDATE_CONFIG_CACHE__\" would bring them to 1048635",
            refused + "\"ERROR_REPORTER_SET\" would bring them to 1048627",
            "-1 Can not find type KilnEngine.HostPrefs",
        ];
        string[] lines = Text("fill_to_the_bound").Split('\n');
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            RowAssert.Equal(expected[i], lines[i], $"change {i}");
        }

        // The configuration screen's save and the error reporter's accepted set, as the host makes them.
        int scriptErrors = LoggedErrors.Count;
        HotUpdateConfig.Instance.RefreshClientCfg(new OrderedDictionary<string, object?> { ["channel"] = "beta" });
        var holder = new GameObject("reporter");
        holder.AddComponent<ErrorReporter>();
        EngineObject.DestroyImmediate(holder);

        Assert.Empty(LoggedErrors.Skip(scriptErrors));
        using var saved = JsonDocument.Parse(File.ReadAllBytes(_data["prefs.json"]));
        Assert.Equal(["ERROR_REPORTER_SET", "__HOTUPDATE_CONFIG_CACHE__", "fill"], saved.RootElement.EnumerateObject().Select(e => e.Name));
        Assert.Equal("{\"channel\":\"beta\"}", saved.RootElement.GetProperty("__HOTUPDATE_CONFIG_CACHE__").GetProperty("value").GetString());
        Assert.Equal("[]", saved.RootElement.GetProperty("ERROR_REPORTER_SET").GetProperty("value").GetString());
        Assert.Equal(1048576 - 36, saved.RootElement.GetProperty("fill").GetProperty("value").GetString()!.Length);
    }
}
