/*
 * Runs the script's refused and extreme time settings against a fresh world, then steps frames
 * from the host to see what took effect. Refusals come back as text lines, while fixed steps are
 * counted by a second script, ticks.qn.
 */
using Game.RealVm.Tests.Support;
using KilnEngine;
using toqn.runtime;

namespace Game.RealVm.Tests.Timing;

/// <summary>Time settings a script makes can neither stall a frame nor make its fixed-step catch-up unbounded.</summary>
public sealed class FrameTimeTests : BindingScript
{
    const string Refused = "-1 Time.";

    public FrameTimeTests()
        : base("/time.qn")
    {
    }

    [Fact]
    public void Settings_that_are_not_finite_or_out_of_bounds_are_script_errors_and_change_nothing()
    {
        string[] lines = Text("refused").Split('\n');

        Assert.Equal(15, lines.Length);
        // The first fourteen lines are refusals; the fifteenth reads the settings back afterwards.
        Assert.All(lines[..14], line => Assert.StartsWith(Refused, line, StringComparison.Ordinal));
        Assert.Contains("Time.timeScale must be a finite number from 0 to 100, got Infinity", lines[0], StringComparison.Ordinal);
        Assert.Contains("Time.fixedDeltaTime must be a finite number from 0.0001 to 60, got 1E-06", lines[7], StringComparison.Ordinal);
        // The step is a 32-bit float widened to 64 bits, so an untouched 0.02 reads as
        // 0.019999999552965164.
        Assert.Equal("1.0 0.019999999552965164", lines[14]);

        Frames(1);
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void The_fastest_allowed_settings_run_a_bounded_number_of_fixed_steps_per_frame_and_drop_the_rest()
    {
        var counter = new GameObject("ticks").AddComponent<toqn.runtime.QnBehaviour>();
        Assert.Equal("100.0 0.00009999999747378752", Text("fastest", counter));

        Frames(1, dt: 30f);
        Frames(1, dt: 30f);

        // Without the bound these two frames owe 30 million steps of the component's script.
        Assert.Equal(200L, QnVm.LoadStatic("/ticks.qn", null).Call("count", []));
        Assert.Empty(LoggedErrors);
    }
}
