using Game.RealVm.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Game.RealVm.Tests.Story;

/// <summary>The story scene's bindings on the real machine: the shared default NPC, lookups, the event.</summary>
public sealed class StorySceneBindingTests : BindingScript
{
    public StorySceneBindingTests()
        : base("/story.qn")
    {
    }

    /// <summary>A scenario of story.qn and what it gave.</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        // The default record, and an unknown id in two components gives that very record.
        { "defaults", "???/?????/nil truetrue" },
        // One default for every component: edited through its handle, cleared, replaced; a record of another class does not cast.
        { "shared_default", "Guide/?????/nil | nil nil | /Captain/nil | -1 Unable to cast object of type 'Scenario' to type 'NpcInfo'." },
        { "forms", "-10008 | -10008 | -10008 | -10008 | -10008 | " + Mismatch + "get_OnScenario(int) | " + Mismatch + "GetNpcInfo(int) | "
            + Mismatch + "__new(int) | " + Mismatch + "__new(int) | " + Mismatch + "__new(int)" },
        // Every listener once per raise, a removed one no more; 1 is no bool; a component keeps its own event.
        { "events", "one true,two true,two false | " + Mismatch + "Invoke(int) | " + Mismatch + "AddListener(int) | 0 | one true,two true,two false | false Scenario_ScenarioEvent" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_reads_the_story_scene_as_the_table_says(string scenario, string expected)
    {
        Assert.Equal(expected, Text(scenario));
    }

    [Fact]
    public void The_persistent_listeners_answer_by_index_and_their_call_state_is_a_plain_integer()
    {
        var e = new Scenario.ScenarioEvent();
        var target = new GameObject("talker");
        e.AddPersistentListener(new PersistentCall(target, "Talk", SignalCallState.RuntimeOnly));

        Assert.Equal("1 <GameObject 1025> Talk 2 0 -1 Index was out of range. Must be non-negative and less than the size of the collection. (Parameter 'index')",
            Text("persistent", e));
    }
}
