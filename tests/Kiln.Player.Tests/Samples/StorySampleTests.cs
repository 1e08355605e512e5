using KilnEngine;
using KilnEngine.Story;

namespace KilnPlayer.Tests.Samples;

/// <summary>
/// The packed sample scene "story" (game/samples/story) played headless to its end: the guide walks
/// its path, the dialogue stops the cut-scene at each of its three lines, and simulated clicks on the
/// dialogue window (880x150 at the bottom middle of the 960x540 screen) take it through.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StorySampleTests : IDisposable
{
    private static readonly Vector2 WindowMiddle = new(480f, 95f);

    private readonly HeadlessSample _sample = new("story");

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void The_story_plays_to_its_end_through_clicks_on_the_dialogue_window()
    {
        var heard = new List<bool>();
        GameObject.Find("Story")!.GetComponent<Scenario>()!.OnScenario.AddListener(heard.Add);
        var director = GameObject.Find("Story")!.GetComponent<TimelineDirector>()!;
        var guide = GameObject.Find("Guide")!.GetComponent<NpcActor>()!;
        var window = GameObject.Find("Story")!.GetComponentInChildren<ScenarioTalkWindow>(includeInactive: true)!;

        Until(() => window.gameObject.activeSelf, 10f);
        Assert.Equal(DirectorState.Paused, director.state);
        // The walk's last frame falls just before its clip's end, a step short of the path's last point.
        Assert.Equal(7.5f, guide.transform.localPosition.x, 3);
        Assert.InRange(guide.transform.localPosition.y, 4.4f, 4.5f);
        Assert.Equal(("???", "?????", "你好，旅行者！Welcome to Ember Vale."), (window.name!.text, window.title!.text, window.content!.text));

        var lines = new List<string> { window.content.text };
        for (int i = 0; i < 3; i++)
        {
            Click(WindowMiddle);
            lines.Add(window.gameObject.activeSelf ? window.content.text : "(hidden)");
        }
        Assert.Equal(["你好，旅行者！Welcome to Ember Vale.", "沿着小路走到湖边。Follow the path to the lake.", "祝你好运！Good luck!", "(hidden)"], lines);
        Assert.True(window.IsFinished);

        Until(() => director.state == DirectorState.Stopped, 10f);
        Assert.Equal([true, false], heard);
        Assert.False(window.gameObject.activeSelf);
        Assert.Contains("[Warning] FinishTalk", _sample.Log.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", _sample.Log.ToString(), StringComparison.Ordinal);
    }

    private static void Until(Func<bool> condition, float seconds)
    {
        for (float t = 0; t < seconds && !condition(); t += 1f / 60f)
        {
            Engine.Step(1f / 60f);
        }
        Assert.True(condition(), "the story did not get there in time");
    }

    private static void Click(Vector2 point)
    {
        InputEvents.MoveMouse(point);
        Engine.Step(1f / 60f);
        InputEvents.PressMouseButton(0);
        Engine.Step(1f / 60f);
        InputEvents.ReleaseMouseButton(0);
        Engine.Step(1f / 60f);
    }
}
