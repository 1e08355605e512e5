using Game.RealVm.Tests.Support;
using PRYM.FogOfWar;

namespace Game.RealVm.Tests.FogOfWar;

/// <summary>The radius and script-fed revealers' bindings on the real machine.</summary>
public sealed class RevealerBindingTests : BindingScript
{
    public RevealerBindingTests()
        : base("/revealers.qn")
    {
    }

    const string NoFogTaken = "the radius revealer has taken no fog system: Init takes the scene's";

    /// <summary>A scenario of revealers.qn and what it gave.</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        // isValid, isExplorer, radius, mode (a plain integer), origin, the position before any frame, GetRadius, IsValid, IsExplorer.
        { "radius_defaults", "true true 5.0 1 Vector3(0.0, 0.0, 0.0) Vector3(0.0, 0.0, 0.0) 5.0 true true" },
        // 7 is stored as the mode; 2 is not true; the radius passes through a float.
        { "radius_stored", "7 false false 0.10000000149011612 Vector3(1.5, 2.0, -3.0)" },
        { "forms", "-10008 | -10008 | -10008 | " + Mismatch + "SetVisibleData(int) | " + Mismatch + "SetVisibleData() | " + Mismatch + "GetRadius(int) | " + Mismatch + "__new(int)" },
        // Before its Init the revealer has no fog system to list cells of; after it, each call gives an array of its own.
        { "radius_cells", "-1 " + NoFogTaken + " | -1 " + NoFogTaken + " | [0] [0]" },
        // Arrays cross as copies both ways: neither the array handed in nor the one handed out is the revealer's.
        { "script_cells", "[5, 6] | [5, 6] | [9]" },
        { "no_fog", "-1 eye: there is no fog system to reveal for." },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_sets_revealers_up_as_the_table_says(string scenario, string expected)
    {
        Assert.Equal(expected, Text(scenario));
    }

    [Fact]
    public void Each_script_init_queues_the_revealer_once_more_and_each_dispose_takes_one_entry_out()
    {
        Assert.Equal("ok", Text("twice_then_dispose"));

        Assert.Single(FOWSystem.mRevealers);
    }

    [Fact]
    public void A_disposed_revealer_that_stays_enabled_joins_again_at_its_next_frame()
    {
        Assert.Equal("ok", Text("dispose_enabled"));
        Assert.Empty(FOWSystem.mRevealers);

        Frames(1);
        FOWSystem.instance!.RenderImmediately();

        Assert.Single(FOWSystem.mRevealers);
    }

    public override void Dispose()
    {
        FOWSystem.instance?.Dispose();
        base.Dispose();
    }
}
