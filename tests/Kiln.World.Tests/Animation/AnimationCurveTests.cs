/*
 * Checks the values AnimationCurve gives between, at and beyond its keys, for the two factory
 * curves and for hand-made keyframes.
 */
using KilnEngine.Animation;

namespace KilnEngine.World.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(5f, 10f)]
    public void A_linear_curve_runs_straight_between_its_keys_and_holds_its_ends(float time, float value) =>
        Assert.Equal(value, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(time), 4);

    [Fact]
    public void An_ease_starts_and_ends_flat_and_passes_the_middle_at_half_way()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 2, 1);
        Assert.Equal(0.5f, ease.Evaluate(1f), 4);
        // A straight line from (0, 0) to (2, 1) is at 0.05 here and at 0.95 for time 1.9, so the
        // ease must lie below it early and above it late.
        Assert.True(ease.Evaluate(0.1f) < 0.05f * 1.01f, "it should start slower than a straight line");
        Assert.True(ease.Evaluate(1.9f) > 0.95f, "it should end slower than a straight line");
    }

    [Fact]
    public void Keys_out_of_order_are_used_in_time_order_and_an_empty_curve_gives_zero()
    {
        // The tangents of 10 equal the slope between the keys, (10 - 0) / (1 - 0), so the curve is
        // straight and gives 5 at 0.5 once the keys are sorted.
        var curve = new AnimationCurve(new Keyframe(1, 10, 10, 10), new Keyframe(0, 0, 10, 10));
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        // An infinite outgoing tangent holds the first key's value until the next key, so 0.9
        // still gives exactly 1.
        var stepped = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 2));
        Assert.Equal(1f, stepped.Evaluate(0.9f));
    }
}
