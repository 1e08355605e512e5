/*
 * Runs one small state machine and checks its parameters, transitions and the sprite it shows. The
 * constructor builds Idle, Walk and Attack states on an Animator whose object also has a
 * SpriteRenderer. Tests then set parameters or call Play, and advance time with Engine.Step, which
 * evaluates the transitions and picks the frame.
 */
using Kiln.Tests.Shared;
using KilnEngine.Animation;
using KilnEngine.Rendering;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Animation;

[Collection(WorldCollection.Name)]
public sealed class AnimatorTests
{
    private readonly Animator _animator;
    private readonly SpriteRenderer _renderer;
    private readonly Sprite[] _walk;
    private readonly Sprite _idle;

    public AnimatorTests()
    {
        // Comes before any object is made, as the engine's state is static and would otherwise
        // carry over from the previous test.
        FreshProcess.Reset();
        var texture = new Texture2D(8, 2);
        // Cuts the 8 by 2 texture into squares of 2, so i may run from 0 to 3. Frame(3), for
        // example, starts at x = 6.
        Sprite Frame(int i) => Sprite.Create(texture, new Rect(i * 2, 0, 2, 2), new Vector2(0.5f, 0.5f));
        _walk = [Frame(0), Frame(1), Frame(2)];
        _idle = Frame(3);

        var controller = new AnimatorController()
            .AddParameter("State", AnimatorParameterType.Int)
            .AddParameter("ChangeState", AnimatorParameterType.Trigger)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("Speed", AnimatorParameterType.Float, 0.5f);
        // The state added first is the one the animator starts in.
        controller.AddState("Idle", new SpriteClip { frames = [_idle] });
        controller.AddState("Walk", new SpriteClip { frames = _walk, frameRate = 10f });
        // Two frames at 10 per second last 0.2 seconds, and the clip does not loop, so it has an
        // end for the exit-time transition to use.
        controller.AddState("Attack", new SpriteClip { frames = [_idle, _idle], frameRate = 10f, loop = false });
        // A null source makes this transition available from any state.
        controller.AddTransition(null, "Attack").When("Attack", AnimatorConditionMode.If);
        // Both conditions must hold at once; neither the trigger nor the number is enough alone.
        controller.AddTransition("Idle", "Walk").When("ChangeState", AnimatorConditionMode.If).When("State", AnimatorConditionMode.Equals, 1);
        controller.AddTransition("Walk", "Idle").When("ChangeState", AnimatorConditionMode.If).When("State", AnimatorConditionMode.Equals, 0);
        controller.AddTransition("Attack", "Idle").hasExitTime = true;

        var go = new GameObject("npc");
        _renderer = go.AddComponent<SpriteRenderer>();
        _animator = go.AddComponent<Animator>();
        _animator.controller = controller;
    }

    [Fact]
    public void Parameters_are_read_and_written_by_name_and_by_hash()
    {
        Assert.Equal(0.5f, _animator.GetFloat("Speed"));
        _animator.SetInteger(Animator.StringToHash("State"), 3);
        Assert.Equal(3, _animator.GetInteger("State"));
        // Writing a float to an Int parameter drops the fraction: 2.7 is stored as 2, not rounded
        // to 3.
        _animator.SetFloat("State", 2.7f);
        Assert.Equal(2, _animator.GetInteger("State"));
        _animator.SetTrigger("Attack");
        Assert.True(_animator.IsParameterSet("Attack"));
        _animator.ResetTrigger("Attack");
        Assert.False(_animator.IsParameterSet("Attack"));
        Assert.Equal(Animator.StringToHash("State"), Animator.StringToHash("State"));
        Assert.NotEqual(Animator.StringToHash("State"), Animator.StringToHash("state"));
    }

    [Fact]
    public void Unknown_parameters_warn_and_change_nothing()
    {
        var messages = new List<string>();
        Log.MessageReceived += (text, _, _) => messages.Add(text);
        _animator.SetInteger("Missing", 1);
        Assert.Equal(0, _animator.GetInteger("Missing"));
        Engine.Step(0f);
        // One warning comes from the set and one from the get. The zero-length step runs first, so
        // that a further warning raised by a frame would spoil the count.
        Assert.Equal(2, messages.Count(m => m.Contains("Missing", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_trigger_with_its_conditions_moves_to_the_next_state_and_is_used_up()
    {
        Assert.True(_animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Same(_idle, _renderer.sprite);

        _animator.SetInteger("State", 1);
        Engine.Step(0.02f);
        // State is already 1, but without the trigger the machine stays where it is.
        Assert.True(_animator.GetCurrentStateInfo().IsName("Idle"));

        _animator.SetTrigger("ChangeState");
        Engine.Step(0.02f);
        Assert.True(_animator.GetCurrentStateInfo().IsName("Walk"));
        // Taking the transition resets the trigger, so one set causes one move.
        Assert.False(_animator.IsParameterSet("ChangeState"));
        Assert.Same(_walk[0], _renderer.sprite);
    }

    /// <summary>
    /// The frame is the whole part of seconds * 10, modulo 3: 0.25 gives 2, and 0.32 gives 3, which
    /// wraps to 0. normalizedTime does not wrap: 0.32 / 0.3 is about 1.07.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0)]
    [InlineData(0.15f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.32f, 0)]
    public void A_looping_clip_shows_the_frame_for_the_time_in_state(float seconds, int frame)
    {
        _animator.Play("Walk");
        Engine.Step(seconds);
        Assert.Same(_walk[frame], _renderer.sprite);
        Assert.Equal(seconds / 0.3f, _animator.GetCurrentStateInfo().normalizedTime, 4);
    }

    [Fact]
    public void An_any_state_trigger_interrupts_and_an_exit_time_returns()
    {
        _animator.Play("Walk");
        _animator.SetTrigger("Attack");
        Engine.Step(0.02f);
        Assert.True(_animator.GetCurrentStateInfo().IsName("Attack"));
        // Attack has now run for about 0.1 of its 0.2 seconds. The next step of 0.11 takes it past
        // the end, and only then does it return to Idle.
        Engine.Step(0.1f);
        Assert.True(_animator.GetCurrentStateInfo().IsName("Attack"));
        Engine.Step(0.11f);
        Assert.True(_animator.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Playing_an_unknown_state_keeps_the_current_one()
    {
        _animator.Play("Walk");
        _animator.Play("Fly");
        Assert.True(_animator.GetCurrentStateInfo().IsName("Walk"));
        Assert.True(_animator.HasState(Animator.StringToHash("Walk")));
        Assert.False(_animator.HasState(Animator.StringToHash("Fly")));
    }
}
