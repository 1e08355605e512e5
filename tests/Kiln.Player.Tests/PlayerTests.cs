using Kiln.Player;

namespace KilnPlayer.Tests;

[Collection(EngineCollection.Name)]
public sealed class PlayerTests
{
    [Theory]
    [InlineData(new string[0], false, 60)]
    [InlineData(new[] { "--headless" }, true, 60)]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5)]
    [InlineData(new[] { "--scene", "sprites", "--headless" }, true, 60, "sprites")]
    public void The_command_line_is_read(string[] args, bool headless, int frames, string? scene = null)
    {
        var options = PlayerOptions.Parse(args, out var error);
        Assert.NotNull(options);
        Assert.Equal("", error);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(scene, options.SceneName);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--packed" }, "--packed needs a folder")]
    [InlineData(new[] { "--window" }, "unknown argument \"--window\"")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name (letters, digits, '_', '-', '.')")]
    [InlineData(new[] { "--scene", "../x" }, "--scene needs a scene name (letters, digits, '_', '-', '.')")]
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
    public void A_headless_run_steps_a_packed_scene_and_prints_the_same_lines_each_time()
    {
        var data = Path.Combine(Path.GetTempPath(), "kiln-player-tests-" + Guid.NewGuid().ToString("N"));
        var options = new PlayerOptions(true, 70, null, data, SceneName: "sprites");
        string Run()
        {
            var output = new StringWriter();
            // Each run is a new process to the resource manager, as it is to the engine.
            PRYMResource.Runtime.ResourceManager.ResetForTests();
            Assert.Equal(0, new HeadlessLoop(options, output).Run());
            return output.ToString();
        }

        try
        {
            var first = Run();
            var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal("[Info] kiln-player: 1 script file(s) copied to the data folder's QN/", lines[0]);
            Assert.StartsWith("[Info] 【ResourceManagerSettings】Load ResourceMangaer Settings done : ", lines[1], StringComparison.Ordinal);
            Assert.Equal("kiln-player: headless, scene sprites, 70 frames of 0.0167 s", lines[2]);
            Assert.Equal("kiln-player: ran 70 frames, game time 1.167 s, 7 root objects: Main Camera, Red, Green, Blue, Yellow (in front), Magenta (behind), Label", lines[^1]);
            Assert.True(File.Exists(Path.Combine(data, "QN", "build.zip")));

            // The scripts are in place now, so the second run copies nothing and prints only the run.
            var second = Run();
            Assert.Equal(string.Join('\n', lines[1..]), second.Replace("\r", "").TrimEnd('\n'));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    // The list goes on with every sample added after these.
    [InlineData("nowhere", "no scene \"nowhere\" in the build (scenes: Boot, sprites, UIGallery, tile-world")]
    public void A_scene_that_is_not_in_the_build_is_refused_with_the_names_there_are(string scene, string expected)
    {
        var data = Path.Combine(Path.GetTempPath(), "kiln-player-tests-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        Assert.Equal(2, new HeadlessLoop(new PlayerOptions(true, 1, null, data, SceneName: scene), output).Run());
        string said = output.ToString().Trim();
        Assert.StartsWith($"kiln-player: {expected}", said, StringComparison.Ordinal);
        Assert.EndsWith(")", said, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data));
    }
}
