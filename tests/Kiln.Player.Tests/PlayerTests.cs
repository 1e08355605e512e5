using Kiln.Player;

namespace KilnPlayer.Tests;

public sealed class PlayerTests
{
    [Theory]
    [InlineData(new string[0], false, 60)]
    [InlineData(new[] { "--headless" }, true, 60)]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5)]
    public void The_command_line_is_read(string[] args, bool headless, int frames)
    {
        var options = PlayerOptions.Parse(args, out var error);
        Assert.NotNull(options);
        Assert.Equal("", error);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--packed" }, "--packed needs a folder")]
    [InlineData(new[] { "--window" }, "unknown argument \"--window\"")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name ending in .png")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot needs a file name ending in .png")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot needs the window; it cannot be combined with --headless")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string expected)
    {
        Assert.Null(PlayerOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "--frames", "5" }, 5)]
    [InlineData(new[] { "--screenshot", "shot.png" }, PlayerOptions.DefaultFrames)]
    [InlineData(new[] { "--frames", "3", "--screenshot", "shot.PNG" }, 3)]
    public void The_window_runs_until_closed_unless_frames_or_a_screenshot_are_asked_for(string[] args, int windowFrames)
    {
        var options = PlayerOptions.Parse(args, out _);
        Assert.NotNull(options);
        Assert.Equal(windowFrames, options.WindowFrames);
    }

    [Fact]
    public void A_headless_run_steps_the_demo_scene_and_prints_the_same_lines_each_time()
    {
        var data = Path.Combine(Path.GetTempPath(), "kiln-player-tests-" + Guid.NewGuid().ToString("N"));
        var options = new PlayerOptions(true, 70, data, data);
        string Run()
        {
            var output = new StringWriter();
            Assert.Equal(0, new HeadlessLoop(options, output).Run());
            return output.ToString();
        }

        var first = Run();
        Assert.Equal(first, Run());
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("kiln-player: headless, scene demo, 70 frames of 0.0167 s", lines[0]);
        Assert.Contains("[Info] Spawner made Spark1 at frame 16", lines);
        Assert.Contains("[Info] Spark1 burnt out at frame 47", lines);
        Assert.Equal("kiln-player: ran 70 frames, game time 1.167 s, 3 root objects: Spinner, Spawner, StepCounter", lines[^1]);
        Assert.False(Directory.Exists(data));
    }
}
