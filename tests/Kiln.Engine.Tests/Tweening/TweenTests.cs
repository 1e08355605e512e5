/*
 * Checks the tween engine by building a bare transform, starting a tween on it, stepping a fixed
 * number of frames and comparing the value with one worked out by hand. Most tests use 0.02 s
 * frames and linear easing, so elapsed time divided by duration gives the expected fraction
 * directly. Halfway values are read first, then the clock is run past the end to show that the
 * value stays put and callbacks do not repeat. Changing a frame count or a duration means working
 * out the expected numbers again.
 */
using KilnEngine.Tests.Support;
using KilnEngine.Tweening;

namespace KilnEngine.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    static Transform Thing(string name = "thing") => new GameObject(name).transform;

    [Fact]
    public void A_move_follows_its_ease_completes_once_and_is_killed()
    {
        Transform t = Thing();
        int completed = 0;
        var tween = t.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Easing.Linear).OnComplete(() => completed++);

        // 25 frames of 0.02 s make 0.5 s of a 1 s linear move, so x is half of 10.
        Frames(25, 0.02f);
        Assert.Equal(5f, t.position.x, 3);
        Assert.True(tween.IsPlaying);

        // Another 40 frames bring the total to 1.3 s. The 0.3 s beyond the end would expose a
        // second completion or a tween still counted as active.
        Frames(40, 0.02f);
        Assert.Equal(10f, t.position.x, 4);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void A_delay_holds_the_value_and_yoyo_loops_end_where_they_began()
    {
        Transform t = Thing();
        int steps = 0;
        t.TweenMove(new Vector3(0f, 4f, 0f), 0.5f).SetEase(Easing.Linear).SetDelay(0.2f).SetLoops(2, TweenLoop.Yoyo).OnStepComplete(() => steps++);

        // The first 0.2 s are all delay. The next 25 frames (0.5 s) play the first loop up to 4,
        // and the last 30 (0.6 s) cover the second loop back to 0 with 0.1 s to spare.
        Frames(10, 0.02f);
        Assert.Equal(0f, t.position.y, 4);
        Frames(25, 0.02f);
        Assert.Equal(4f, t.position.y, 3);
        Frames(30, 0.02f);
        Assert.Equal(0f, t.position.y, 3);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Incremental_loops_continue_from_where_the_last_ended()
    {
        Transform t = Thing();
        t.TweenMove(new Vector3(1f, 0f, 0f), 0.1f).SetEase(Easing.Linear).SetLoops(3, TweenLoop.Incremental);

        // Three loops of 0.1 s end at 0.3 s, and 20 frames reach 0.4 s. Each loop adds the same
        // offset of 1 to where the last one stopped, so x ends at 3 and not at 1.
        Frames(20, 0.02f);

        Assert.Equal(3f, t.position.x, 3);
    }

    [Fact]
    public void A_sequence_runs_appended_tweens_in_turn_joins_run_together_and_callbacks_fire_once_in_order()
    {
        Transform a = Thing("a");
        Transform b = Thing("b");
        var calls = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(a.TweenMove(new Vector3(2f, 0f, 0f), 0.4f).SetEase(Easing.Linear))
            .Join(b.TweenScale(3f, 0.4f).SetEase(Easing.Linear))
            .AppendCallback(() => calls.Add("middle"))
            .Append(a.TweenMove(new Vector3(2f, 2f, 0f), 0.4f).SetEase(Easing.Linear))
            .OnComplete(() => calls.Add("done"));

        // The joined scale shares the first 0.4 s with the move before it, so only the two
        // appended moves add up: 0.4 + 0.4 = 0.8.
        Assert.Equal(0.8f, sequence.Duration, 4);
        // At 0.2 s both first tweens are half done: x is halfway from 0 to 2, and the scale
        // halfway from 1 to 3. The second move must not have touched y yet.
        Frames(10, 0.02f);
        Assert.Equal(1f, a.position.x, 3);
        Assert.Equal(2f, b.localScale.x, 3);
        Assert.Equal(0f, a.position.y, 4);
        Assert.Empty(calls);

        Frames(35, 0.02f);
        Assert.Equal(new Vector3(2f, 2f, 0f), a.position);
        Assert.Equal(["middle", "done"], calls);
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_killed_quietly()
    {
        Transform t = Thing();
        bool killed = false;
        var tween = t.TweenMove(Vector3.one, 1f).OnKill(() => killed = true);

        // Only the target goes; nothing kills the tween by hand. The following frames let the
        // engine notice and raise OnKill.
        EngineObject.Destroy(t.gameObject);
        Frames(3);

        Assert.True(killed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void From_runs_from_the_given_value_to_the_current_one()
    {
        Transform t = Thing();
        t.position = new Vector3(5f, 0f, 0f);
        // From swaps the ends: the given zero becomes the start, and the position held now, x = 5,
        // becomes the goal. One 0.02 s step is a tenth of 0.2 s, hence 0.5.
        t.TweenMove(Vector3.zero, 0.2f).SetEase(Easing.Linear).From();

        Engine.Step(0.02f);
        Assert.Equal(0.5f, t.position.x, 3);
        Frames(20);
        Assert.Equal(5f, t.position.x, 4);
    }

    [Fact]
    public void Controls_by_target_and_id_reach_only_their_tweens()
    {
        Transform a = Thing("a");
        Transform b = Thing("b");
        a.TweenMove(Vector3.one, 1f);
        b.TweenMove(Vector3.one, 1f).SetId("b-move");

        // Both controls return how many tweens they touched, so a result of 1 shows that the other
        // transform's tween was left out.
        Assert.Equal(1, a.TweenPause());
        Assert.Equal(1, Tweens.Kill("b-move", complete: true));
        Frames(5);

        // The pause came before any frame, so a never left zero, while b was put at its end value
        // by the completing kill. A paused tween still counts as tweening unless playing ones
        // alone are asked for.
        Assert.Equal(Vector3.zero, a.position);
        Assert.Equal(Vector3.one, b.position);
        Assert.True(Tweens.IsTweening(a));
        Assert.False(Tweens.IsTweening(a, alsoCheckIfIsPlaying: true));
    }

    [Fact]
    public void A_text_tween_types_the_new_text_over_the_old_one()
    {
        string shown = "-----";
        Tweens.To(() => shown, s => shown = s, "hello", 1f).SetEase(Easing.Linear);

        // 0.4 s of 1 s types two of the five letters; the rest of the old text shows until it is
        // overwritten.
        Frames(20, 0.02f);
        Assert.Equal("he---", shown);
        Frames(40, 0.02f);
        Assert.Equal("hello", shown);
    }

    [Fact]
    public void A_path_tween_moves_at_an_even_speed_and_reports_each_waypoint()
    {
        Transform t = Thing();
        var reached = new List<int>();
        t.TweenPath([new Vector3(1f, 0f, 0f), new Vector3(1f, 3f, 0f)], 1f).SetEase(Easing.Linear).OnWaypointChange(i => reached.Add(i));

        // The path is 1 + 3 = 4 units long, so half the time covers 2 units: 1 along x, then 1 up.
        // Equal time per segment would instead give (1, 0) here.
        Frames(25, 0.02f);
        Assert.Equal(1f, t.position.x, 3);
        Assert.Equal(1f, t.position.y, 3);
        Frames(30, 0.02f);
        Assert.Equal(new Vector3(1f, 3f, 0f), t.position);
        // Index 0 is the starting point, so two given waypoints produce three reports.
        Assert.Equal([0, 1, 2], reached);
    }

    [Fact]
    public void A_tween_inside_a_sequence_refuses_timing_settings_and_a_second_sequence()
    {
        var move = Thing().TweenMove(Vector3.one, 1f);
        Tweens.Sequence().Append(move);

        // Once appended, the tween's timing belongs to its sequence, so a delay of its own is
        // refused, and so is a second owner.
        Assert.Throws<InvalidOperationException>(() => move.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(move));
    }

    /// <summary>
    /// Zero and Custom are left out; every other member of the enum is tested, including ones added
    /// later.
    /// </summary>
    public static TheoryData<Easing> Eases => new(Enum.GetValues<Easing>().Where(e => e is not (Easing.Zero or Easing.Custom)));

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Easing ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        float middle = EaseCurves.Evaluate(ease, 0.5f);
        // The range is wider than 0 to 1 because some curves overshoot or pull back midway.
        Assert.InRange(middle, -0.5f, 1.5f);
    }
}
