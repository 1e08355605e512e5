/*
 * Checks the scenario events, the dialogue window and the story character against a small live
 * story scene. The tests drive the scene in two ways: the director and character through engine
 * steps, the window and paths through direct calls. They then read back the director's state, the
 * window's texts, the animator's parameters and the log. The window and director are coupled,
 * since an open dialogue holds the director paused and its end resumes it, so the dialogue tests
 * start with a timeline set and the director played.
 */
using KilnEngine;
using KilnEngine.Story;

namespace Game.Tests.Story;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because engine stepping
/// and the log are process-wide.
/// </summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class StorySceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so positions, dialogue state and
    /// log text do not carry over between cases.
    /// </summary>
    private readonly StoryWorld _story = new();

    public void Dispose() => _story.Dispose();

    [Fact]
    public void The_scripts_hear_true_when_the_cut_scene_starts_from_the_beginning_and_false_when_it_stops()
    {
        var heard = new List<bool>();
        _story.Scenario.OnScenario.AddListener(heard.Add);
        // The full name is needed: the bare word Timeline would bind to the global namespace of
        // that name, which lookup finds before types imported by using directives.
        _story.Director.timeline = new KilnEngine.Story.Timeline { duration = 10 };
        _story.Director.Play();
        // The first frame evaluates the start; the second moves the time on.
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        // Pausing and resuming away from time zero must add nothing to the list, so the expected
        // result is one true from the start and one false from Stop.
        _story.Director.Pause();
        _story.Director.Resume();
        _story.Director.Stop();
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void Unknown_speakers_are_the_default_one_which_the_scripts_may_change()
    {
        var known = new Scenario.NpcInfo { name = "老李", title = "Guide" };
        _story.Scenario.npcInfos["li"] = known;
        Assert.Same(known, _story.Window.GetNpcInfo("li"));
        Assert.Same(Scenario.DEFAULT_NPC, _story.Window.GetNpcInfo("guide"));
        Assert.Equal(("???", "?????", null), (Scenario.DEFAULT_NPC.name, Scenario.DEFAULT_NPC.title, Scenario.DEFAULT_NPC.head));

        // This window has no scenario above it, so it has no table to look in and even a key
        // registered elsewhere gives the default speaker.
        var lonely = new GameObject("Lonely").AddComponent<ScenarioTalkWindow>();
        Assert.Same(Scenario.DEFAULT_NPC, lonely.GetNpcInfo("li"));
    }

    [Fact]
    public void Each_line_pauses_the_director_until_a_tap_and_the_last_tap_hides_the_window_and_resumes()
    {
        _story.Director.timeline = new KilnEngine.Story.Timeline { duration = 10 };
        _story.Director.Play();
        _story.Window.StartTalk(StoryWorld.Lines("Hello", "This way", "Good luck"));
        Assert.Equal(DirectorState.Paused, _story.Director.state);
        Assert.True(_story.Window.gameObject.activeSelf);
        // The lines are spoken by "guide", who is not in npcInfos, so the default speaker's name
        // and title appear.
        Assert.Equal(("Hello", "???", "?????"), (_story.Window.content!.text, _story.Window.name!.text, _story.Window.title!.text));

        // The three lines are left by three different routes: the button, the scenario's debug
        // call and the window's own click method. All must advance by exactly one line.
        _story.Button.onClick.Invoke();
        Assert.Equal("This way", _story.Window.content.text);
        _story.Scenario.DebugClickTalk();
        Assert.Equal("Good luck", _story.Window.content.text);
        _story.Window.OnClickTalk();

        Assert.True(_story.Window.IsFinished);
        Assert.False(_story.Window.gameObject.activeSelf);
        Assert.Equal(DirectorState.Playing, _story.Director.state);
        Assert.Contains("[Warning] FinishTalk", _story.Log.ToString(), StringComparison.Ordinal);
        // Choosing a line after the end must not bring the window back.
        _story.Window.SetTalk(0);
        Assert.False(_story.Window.gameObject.activeSelf);
    }

    [Fact]
    public void An_empty_dialogue_finishes_at_once()
    {
        _story.Director.timeline = new KilnEngine.Story.Timeline { duration = 10 };
        _story.Director.Play();
        // The director is paused first so that the Playing state below can only come from the
        // finishing dialogue resuming it.
        _story.Director.Pause();
        _story.Window.StartTalk([]);
        Assert.True(_story.Window.IsFinished);
        Assert.False(_story.Window.gameObject.activeSelf);
        Assert.Equal(DirectorState.Playing, _story.Director.state);
        Assert.Equal(0, _story.Window.getTalkCount());
    }

    [Fact]
    public void A_character_moving_right_faces_back_and_walks_and_standing_still_makes_it_idle_again()
    {
        // This step lets the character take in its starting position; movement is judged by the
        // change in position between steps.
        Engine.Step(0.02f);
        _story.Actor.transform.localPosition = new Vector3(0.02f, 0f, 0f);
        Engine.Step(0.02f);
        Assert.Equal(NpcActor.State.WALK, _story.Actor.CurrentState);
        Assert.Equal(180f, _story.Actor.transform.localEulerAngles.y, 3);
        Assert.Equal(1, _story.Animator.GetInteger("State"));
        Assert.True(_story.Animator.IsParameterSet("ChangeState"));
        Assert.Contains("[Warning] dir = 0.02", _story.Log.ToString(), StringComparison.Ordinal);

        _story.Animator.ResetTrigger("ChangeState");
        // The move is 0.02 to 0.015, a change of -0.005. That is too small to count as walking, so
        // the character goes idle and keeps facing 180 degrees although the change is to the left.
        _story.Actor.transform.localPosition = new Vector3(0.015f, 0f, 0f);
        Engine.Step(0.02f);
        Assert.Equal(NpcActor.State.IDLE, _story.Actor.CurrentState);
        Assert.Equal(180f, _story.Actor.transform.localEulerAngles.y, 3);

        // A clear move to the left, about -1, turns the character back to 0 degrees.
        _story.Actor.transform.localPosition = new Vector3(-1f, 0f, 0f);
        Engine.Step(0.02f);
        Assert.Equal(0f, _story.Actor.transform.localEulerAngles.y, 3);
    }

    [Fact]
    public void A_hurt_character_standing_still_stays_hurt_and_an_attack_sets_its_skill()
    {
        // With false as the second argument the state changes without setting the ChangeState
        // trigger.
        _story.Actor.SetState(NpcActor.State.HURT, false);
        Assert.False(_story.Animator.IsParameterSet("ChangeState"));
        // Two steps without movement would turn a walking character idle; the hurt state must
        // survive them.
        Engine.Step(0.02f);
        Engine.Step(0.02f);
        Assert.Equal(NpcActor.State.HURT, _story.Actor.CurrentState);
        _story.Actor.Attack(7);
        Assert.Equal(7, _story.Animator.GetInteger("SkillId"));
        Assert.True(_story.Animator.IsParameterSet("Attack"));
    }

    /// <summary>
    /// The path runs 2 right and then 2 up, 4 in all. A share of 0.75 is 3 along it: the whole
    /// first leg and 1 of the second, giving (2, 1). A share of 0.25 is 1 along the first leg,
    /// giving (1, 0).
    /// </summary>
    [Theory]
    [InlineData(0.75f, 2f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(1f, 2f, 2f)]
    public void The_path_is_followed_by_arc_length(float share, float x, float y)
    {
        _story.Actor.ClearPathTarget();
        _story.Actor.AddTarget(Vector3.zero);
        _story.Actor.AddTarget(new Vector3(2f, 0f, 0f));
        _story.Actor.AddTarget(new Vector3(2f, 2f, 0f));
        _story.Actor.RefreshPos(share);
        Assert.Equal(new Vector3(x, y, 0f), _story.Actor.transform.localPosition);
    }

    [Theory]
    [InlineData(1.5f, 3)]
    [InlineData(0.5f, 1)]
    [InlineData(0.5f, 0)]
    public void Past_the_end_or_on_a_path_without_length_the_character_stays(float share, int points)
    {
        _story.Actor.transform.localPosition = new Vector3(9f, 9f, 0f);
        foreach (var _ in Enumerable.Range(0, points)) { _story.Actor.AddTarget(new Vector3(1f, 1f, 0f)); }
        // Three equal points would have no length, so a real path replaces them. That way only the
        // share of 1.5 can be what keeps the character in place; the cases with one and no points
        // cover the path without length.
        if (points == 3) { _story.Actor.pathTargets = [Vector3.zero, Vector3.right, Vector3.up]; }
        _story.Actor.RefreshPos(share);
        Assert.Equal(new Vector3(9f, 9f, 0f), _story.Actor.transform.localPosition);
    }
}
