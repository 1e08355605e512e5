using Game.RealVm.Tests.Support;
using KilnEngine;
using PRYM.FogOfWar;

namespace Game.RealVm.Tests.FogOfWar;

/// <summary>The fog system's binding on the real machine: settings, cells, the explored state, revealers.</summary>
public sealed class FogSystemBindingTests : BindingScript
{
    public FogSystemBindingTests()
        : base("/fog.qn")
    {
    }

    const string NoGridsError = "-1 the fog system has no grids: Init makes them (again after Dispose)";

    /// <summary>What every query of a fog system without grids gives: cells inside fail, cells outside are false.</summary>
    const string NoGrids = NoGridsError + "/" + NoGridsError + " | " + NoGridsError + "/" + NoGridsError
        + " | ok false/ok false | ok false/ok false | " + NoGridsError + " | " + NoGridsError;

    /// <summary>A scenario of fog.qn and what it gave.</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        // Sizes, filter mode (an integer), the float 0.3 as the real it widens to, blend time, switches, iterations, texture, blend, elapsed.
        { "defaults", "256 256 256 256 1 0.30000001192092896 0.5 true false 1 nil 0.0 0.0" },
        // Stored without range tests: 7 as filter mode, 2 as a switch is not true, −5, the low 32 bits of 2^32 + 2.
        { "stored", "7 false -5 2 -1 Arguments mismatch, 4294967298 does not fit a 32-bit integer" },
        { "forms", "-10008 | -10008 | " + Mismatch + "get_texture(int) | " + Mismatch + "IsVisible(float, int) | " + Mismatch + "SetExplored(int, int, int) | "
            + Mismatch + "GetIndex(int) | " + Mismatch + "__new(int) | ok nil" },
        { "cells", "falsefalse falsefalse falsefalse falsefalse 515 -1 300" },
        { "duplicate_cell", "ok nil | -1 An item with the same key has already been added. Key: (4, 4) | ok nil" },
        { "wrong_size", "ok nil 65536" },
        // Explored, visible, an unseen cell; blend 1 and the texture after the pass; nil after Dispose; empty after Init; restored.
        { "save_and_restore", "truetruefalse 1.0 Texture2D | nil | false | truetruefalse" },
        { "explored_stays", "true" },
        { "revealers", "ok nil | ok nil | " + Mismatch + "AddRevealer(FOWRadiusRevealer) | " + Mismatch + "RemoveRevealer(FOWQNRevealer)" },
        { "resized", "false 32768" },
        { "before_init", NoGrids },
        { "after_dispose", NoGrids + " || ok false 65536" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_drives_the_fog_as_the_table_says(string scenario, string expected)
    {
        Assert.Equal(expected, Text(scenario));
        if (scenario == "wrong_size")
        {
            Assert.Equal(["Init ExploreData failed, Please make sure the size of explore data is correct"], LoggedErrors);
        }
    }

    [Fact]
    public void A_destroyed_fog_system_starts_no_worker_and_only_the_scenes_one_runs_any()
    {
        int before = FOWSystem.RunningWorkers;

        Assert.Equal("200 64 Texture2D", Text("destroyed_init", 200));

        // A worker that had started would have counted itself by now.
        Thread.Sleep(50);
        Assert.Equal(before, FOWSystem.RunningWorkers);
    }

    [Fact]
    public void Destroying_the_fog_system_from_a_script_stops_its_worker()
    {
        int before = FOWSystem.RunningWorkers;
        var fog = new GameObject("Fog").AddComponent<FOWSystem>();
        var worker = fog.mThread!;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (FOWSystem.RunningWorkers == before && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
        }
        Assert.Equal(before + 1, FOWSystem.RunningWorkers);

        Call("destroy", fog);

        Assert.False(worker.IsAlive);
        Assert.Equal(before, FOWSystem.RunningWorkers);
    }

    public override void Dispose()
    {
        FOWSystem.instance?.Dispose();
        base.Dispose();
    }
}
