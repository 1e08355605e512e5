/*
 * Covers the player from its command line to its exit code. The first tests only parse arguments
 * and check the resulting options or the refusal text. The next ones run the headless loop in this
 * process against temporary data folders, capturing its output in a StringWriter: a good run
 * returns 0, while an unusable folder, a broken scene or an unknown scene returns 2 with a reason.
 * The last test starts the real executable, which also covers help and version. Expected messages
 * are matched as text, so rewording one in the player means changing it here too.
 */
using Kiln.Player;
using Kiln.Tests.Shared;
using Kiln.Util.Paths;

namespace KilnPlayer.Tests;

[Collection(EngineCollection.Name)]
public sealed class PlayerTests
{
    /// <summary>
    /// Each row gives the arguments and then the expected options; values left out fall back to the
    /// parameter defaults at the end of the method. The last two rows show that "--name=value"
    /// works like two separate arguments, and that a repeated option takes its last value: 5, then
    /// 6, gives 6.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 60)]
    [InlineData(new[] { "--headless" }, true, 60)]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5)]
    [InlineData(new[] { "--scene", "sprites", "--headless" }, true, 60, "sprites")]
    [InlineData(new[] { "--offline" }, false, 60, null, null, true)]
    [InlineData(new[] { "--remote", "http://10.0.0.2:8080/remote_config.dis" }, false, 60, null, "http://10.0.0.2:8080/remote_config.dis")]
    [InlineData(new[] { "--frames=7", "--scene=sprites", "--headless" }, true, 7, "sprites")]
    [InlineData(new[] { "--frames", "5", "--headless", "--frames", "6" }, true, 6)]
    public void The_command_line_is_read(string[] args, bool headless, int frames, string? scene = null, string? remote = null, bool offline = false)
    {
        var options = PlayerOptions.Parse(args, out var error);
        Assert.NotNull(options);
        // On success the error is an empty string, not null.
        Assert.Equal("", error);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(scene, options.SceneName);
        Assert.Equal(remote, options.RemoteUrl);
        Assert.Equal(offline, options.Offline);
    }

    /// <summary>
    /// A refusal is a null result plus one exact message. Besides missing and malformed values, the
    /// rows cover pairs that are valid alone but contradict each other, such as --offline with
    /// --remote.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--packed" }, "--packed needs a folder")]
    [InlineData(new[] { "--window" }, "Unrecognized command or argument '--window'.")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name (letters, digits, '_', '-', '.')")]
    [InlineData(new[] { "--scene", "../x" }, "--scene needs a scene name (letters, digits, '_', '-', '.')")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name ending in .png")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot needs a file name ending in .png")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot needs the window; it cannot be combined with --headless")]
    [InlineData(new[] { "--remote" }, "--remote needs the http or https URL of a remote configuration")]
    [InlineData(new[] { "--remote", "file:///etc/remote.dis" }, "--remote needs the http or https URL of a remote configuration")]
    [InlineData(new[] { "--remote", "remote.dis" }, "--remote needs the http or https URL of a remote configuration")]
    [InlineData(new[] { "--offline", "--remote", "http://a/r.dis" }, "--offline starts no remote side; it cannot be combined with --remote")]
    [InlineData(new[] { "--script-deadline", "soon" }, "--script-deadline needs milliseconds (0: no limit)")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string expected)
    {
        Assert.Null(PlayerOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Zero stands for running until the window is closed. A screenshot needs an end, so it brings
    /// the default frame count unless --frames gives one. The last row also shows that the .png
    /// ending is accepted in capitals.
    /// </summary>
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

    [Theory]
    [InlineData(new string[0], 250)]
    [InlineData(new[] { "--script-deadline", "40" }, 40)]
    [InlineData(new[] { "--script-deadline", "0" }, null)]
    public void Each_call_into_the_scripts_gets_a_quarter_second_unless_told_otherwise(string[] args, int? milliseconds)
    {
        var options = PlayerOptions.Parse(args, out _);
        Assert.NotNull(options);
        // An argument of 0 means no limit and is held as a null deadline, not as a zero TimeSpan,
        // which would read as no time at all.
        Assert.Equal(milliseconds is { } ms ? TimeSpan.FromMilliseconds(ms) : null, options.ScriptDeadline);
    }

    [Fact]
    public void A_headless_run_steps_a_packed_scene_and_prints_the_same_lines_each_time()
    {
        var data = Path.Combine(Path.GetTempPath(), "kiln-player-tests-" + Guid.NewGuid().ToString("N"));
        // Both runs share this data folder on purpose: the first finds it empty and deploys the
        // scripts, the second finds them there.
        var options = new PlayerOptions(true, 70, null, data, SceneName: "sprites", Offline: true);
        string Run()
        {
            var output = new StringWriter();
            // Each run starts as a new process would.
            FreshProcess.Reset();
            Assert.Equal(0, new HeadlessLoop(options, output).Run());
            return output.ToString();
        }

        try
        {
            var first = Run();
            // The boot's log lines carry the time of day; the rest repeats exactly.
            string[] Untimed(string output) =>
                [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith("[Info] [HotUpdate:", StringComparison.Ordinal))];
            var lines = Untimed(first);
            Assert.StartsWith("[Info] 【ResourceManagerSettings】Load ResourceMangaer Settings done : ", lines[0], StringComparison.Ordinal);
            Assert.Equal("kiln-player: headless, scene sprites, 70 frames of 0.0167 s", lines[1]);
            // 70 frames of 1/60 s are 1.1667 s, printed as 1.167. The root objects are listed by
            // name, so adding one to the sample scene changes this line.
            Assert.Equal("kiln-player: ran 70 frames, game time 1.167 s, 7 root objects: Main Camera, Red, Green, Blue, Yellow (in front), Magenta (behind), Label", lines[^1]);
            // A sample scene starts without the boot, so the player deploys the packed scripts by the boot's rule.
            Assert.True(File.Exists(Path.Combine(data, "QN", "build.zip")));
            Assert.Contains("needCopyQn:True", first, StringComparison.Ordinal);

            // The engine starts afresh but the folder is kept, so the printed lines match while
            // the copy flag turns from True to False.
            var second = Run();
            Assert.Equal(lines, Untimed(second));
            Assert.Contains("needCopyQn:False", second, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Each row has a label for failure messages, an action that spoils the data path, and the part
    /// of the reason expected in the output. The three actions put a file where a folder is needed,
    /// or a folder where a file is needed, at different depths.
    /// </summary>
    public static TheoryData<string, Action<string>, string> UnusableDataFolders => new()
    {
        { "a file in its place", path => File.WriteAllText(path, "x"), "cannot be written" },
        { "QN a file", path => { Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "QN"), "x"); }, "QN there is a file" },
        { "build.zip a folder", path => Directory.CreateDirectory(Path.Combine(path, "QN", "build.zip")), "QN/build.zip there is a folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void A_data_folder_the_boot_cannot_use_ends_the_player_with_a_non_zero_code_and_the_reason(string what, Action<string> spoil, string reason)
    {
        // The data path lies inside a root of its own, because one case turns the path itself into
        // a file. Deleting the root cleans up in every case.
        var root = Path.Combine(Path.GetTempPath(), "kiln-player-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var data = Path.Combine(root, "data");
        spoil(data);
        try
        {
            var output = new StringWriter();

            Assert.Equal(2, new HeadlessLoop(new PlayerOptions(true, 5, null, data, Offline: true), output).Run());

            // Only the start of the message is common to all cases; the rest is checked against
            // the row's own reason below.
            Assert.True(output.ToString().Contains($"kiln-player: the data folder {data} cannot be", StringComparison.Ordinal), what + ": " + output);
            Assert.Contains(reason, output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A null scene means that none is named, so the player starts its default one, Boot. Both ways
    /// of choosing a scene must report a failed build alike.
    /// </summary>
    [Theory]
    [InlineData("sprites")]
    [InlineData(null)]
    public void A_scene_that_fails_to_build_ends_the_player_with_a_non_zero_code_and_the_reason(string? scene)
    {
        var root = Path.Combine(Path.GetTempPath(), "kiln-player-tests-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(AppContext.BaseDirectory, "Packed");
        var packed = Path.Combine(root, "Packed");
        // The scene is broken in a copy, since the packed folder beside the test assembly is used
        // by other tests as well.
        FileTree.CopyFiles(source, packed, "*", SearchOption.AllDirectories, skipSelfCopy: false);
        // Scene files carry their number as a prefix: 0 for Boot, 1 for sprites. Single throws if
        // the pattern matches no file or several, so the wrong scene cannot be broken unnoticed.
        var sceneFile = Directory.GetFiles(Path.Combine(packed, "Scenes"), (scene == null ? "0_" : "1_") + "*.scene.json").Single();
        // The JSON itself is valid; only the component type is unknown. The failure therefore
        // comes from building the scene, not from parsing the file.
        File.WriteAllText(sceneFile, """{ "roots": [ { "name": "Broken", "components": [ { "type": "No.Such.Component" } ] } ] }""");
        try
        {
            var output = new StringWriter();
            var options = new PlayerOptions(true, 5, packed, Path.Combine(root, "data"), SceneName: scene, Offline: true);

            Assert.Equal(2, new HeadlessLoop(options, output).Run());

            Assert.Contains($"kiln-player: scene \"{scene ?? "Boot"}\" could not be built: ", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("No.Such.Component", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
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
        // The expected text stops in the middle of the list, so the closing bracket is checked
        // separately.
        Assert.EndsWith(")", said, StringComparison.Ordinal);
        // The scene name is refused before anything is written, so the data folder never comes
        // into being and needs no cleaning up.
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// The arguments come last in each row because they fill the params array. Help and version end
    /// with 0, a refused line with 2.
    /// </summary>
    [Theory]
    [InlineData(0, "Usage:", "--help")]
    [InlineData(0, "--script-deadline <MS>", "-h")]
    [InlineData(0, ".", "--version")]
    [InlineData(2, "kiln-player: --frames needs a positive whole number", "--headless", "--frames", "0")]
    [InlineData(2, "kiln-player: Unrecognized command or argument 'game.qn'.", "--headless", "game.qn")]
    public void The_executable_prints_help_and_version_and_refuses_a_bad_line_with_exit_code_two(int exitCode, string shown, params string[] args)
    {
        var (code, output) = PlayerProcess.Run(args);
        Assert.True(code == exitCode, output);
        Assert.Contains(shown, output, StringComparison.Ordinal);
        // A headless run prints this heading when it starts, so its absence shows that the process
        // ended without running a scene, even where --headless was given.
        Assert.DoesNotContain("kiln-player: headless", output, StringComparison.Ordinal);
    }
}
