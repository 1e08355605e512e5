/*
 * Checks how ScriptDeployment.Deploy brings packed scripts into a writable data folder: which copy
 * wins by file time, what a blocked target does, and what happens to leftovers of a broken copy.
 * The tests lay out a packed and a data tree under one temporary root, mostly through Write, which
 * also fixes the file times, then call Deploy and look at its count, its error or warning and the
 * files on disk. The last test reaches the same failure through the player's own loop.
 */
using Kiln.Player.Content;
using Kiln.Tests.Shared;
using KilnEngine;

namespace KilnPlayer.Tests;

[Collection(EngineCollection.Name)]
public sealed class ScriptDeploymentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own root; the path is only
    /// named here, and the folder appears with the first write.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kiln-deploy-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Ages are offsets from this fixed time, so the comparisons do not depend on the clock.
    /// </summary>
    private static readonly DateTime Packed = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    public ScriptDeploymentTests() => FreshProcess.Reset();

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Null leaves the writable copy out. Zero is the boundary: with equal times the writable copy
    /// stays, and only a strictly older one, as at -60, is replaced.
    /// </summary>
    [Theory]
    [InlineData(null, "packed")]
    [InlineData(-60, "packed")]
    [InlineData(0, "writable")]
    [InlineData(60, "writable")]
    public void A_packed_script_replaces_a_writable_copy_only_when_that_is_missing_or_older(int? writableAgeSeconds, string expected)
    {
        Write("packed/QN/toqn/toqn.qn", "packed", Packed);
        if (writableAgeSeconds is { } age) Write("data/QN/toqn/toqn.qn", "writable", Packed.AddSeconds(age));

        var copied = ScriptDeployment.Deploy(Path.Combine(_root, "packed"), Path.Combine(_root, "data"));

        Assert.Equal(expected == "packed" ? 1 : 0, copied);
        Assert.Equal(expected, File.ReadAllText(Path.Combine(_root, "data/QN/toqn/toqn.qn")));
        // A lone file also proves that no temporary ".copying" file stays behind.
        Assert.Equal(["toqn.qn"], Directory.GetFiles(Path.Combine(_root, "data/QN/toqn")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_packed_folder_without_scripts_deploys_nothing()
    {
        Directory.CreateDirectory(Path.Combine(_root, "packed"));
        Assert.Equal(0, ScriptDeployment.Deploy(Path.Combine(_root, "packed"), Path.Combine(_root, "data")));
        Assert.False(Directory.Exists(Path.Combine(_root, "data")));
    }

    /// <summary>
    /// Each row holds a label for the failure message, an action that spoils the data path, and the
    /// expected text. The first two rows block both scripts, so the text stops at "QN/"; the third
    /// blocks build.zip alone and names it.
    /// </summary>
    public static TheoryData<string, Action<string>, string> UnwritableDataFolders => new()
    {
        { "the data folder is a file", data => File.WriteAllText(data, "x"), "cannot take the script QN/" },
        { "QN is a file", data => { Directory.CreateDirectory(data); File.WriteAllText(Path.Combine(data, "QN"), "x"); }, "cannot take the script QN/" },
        { "build.zip is a folder", data => Directory.CreateDirectory(Path.Combine(data, "QN", "build.zip")), "cannot take the script QN/build.zip" },
    };

    [Theory]
    [MemberData(nameof(UnwritableDataFolders))]
    public void A_data_folder_that_cannot_take_a_missing_script_is_a_clear_error(string what, Action<string> spoil, string expected)
    {
        Write("packed/QN/build.zip", "zip", Packed);
        Write("packed/QN/toqn/toqn.qn", "packed", Packed);
        var data = Path.Combine(_root, "data");
        spoil(data);

        var error = Assert.Throws<ScriptDeploymentException>(() => ScriptDeployment.Deploy(Path.Combine(_root, "packed"), data));

        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal) && error.Message.Contains(data, StringComparison.Ordinal), $"{what}: {error.Message}");
        // In the first row the data path is a file, which GetFiles would reject, so an empty list
        // takes its place.
        Assert.Empty(Directory.Exists(data) ? Directory.GetFiles(data, "*.copying", SearchOption.AllDirectories) : []);
    }

    [Fact]
    public void A_script_that_cannot_be_updated_leaves_the_copy_in_place_with_a_warning()
    {
        Write("packed/QN/toqn/toqn.qn", "packed", Packed);
        Write("data/QN/toqn/toqn.qn", "writable", Packed.AddSeconds(-60));
        // A folder under the temporary name blocks the copy. Since an older script is already
        // there to run, Deploy warns and returns 0, where a missing script makes it throw.
        Directory.CreateDirectory(Path.Combine(_root, "data/QN/toqn/toqn.qn.copying"));
        var warnings = new List<string>();
        Log.MessageReceived += (message, _, type) => { if (type == LogType.Warning) warnings.Add(message); };

        Assert.Equal(0, ScriptDeployment.Deploy(Path.Combine(_root, "packed"), Path.Combine(_root, "data")));

        Assert.Equal("writable", File.ReadAllText(Path.Combine(_root, "data/QN/toqn/toqn.qn")));
        Assert.Contains(warnings, w => w.Contains("QN/toqn/toqn.qn", StringComparison.Ordinal) && w.Contains("the copy there is used", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_cut_short_by_a_kill_is_removed_at_the_next_start()
    {
        Write("packed/QN/toqn/toqn.qn", "packed", Packed);
        // The writable script is newer, so nothing is copied over it; the half-written file must
        // go even then.
        Write("data/QN/toqn/toqn.qn", "writable", Packed.AddSeconds(60));
        Write("data/QN/toqn/toqn.qn.copying", "half", Packed);

        ScriptDeployment.Deploy(Path.Combine(_root, "packed"), Path.Combine(_root, "data"));

        Assert.Equal(["toqn.qn"], Directory.GetFiles(Path.Combine(_root, "data/QN/toqn")).Select(Path.GetFileName));
    }

    [Fact]
    public void The_player_ends_with_a_message_and_exit_code_2_when_the_data_folder_cannot_take_the_scripts()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // A file named QN keeps the folder of that name from being made.
        File.WriteAllText(Path.Combine(data, "QN"), "x");
        var output = new StringWriter();

        Assert.Equal(2, new Kiln.Player.HeadlessLoop(new Kiln.Player.PlayerOptions(true, 1, null, data, Offline: true), output).Run());

        Assert.Contains("kiln-player: the data folder " + data + " cannot take the script QN/", output.ToString());
    }

    private void Write(string relative, string text, DateTime time)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        // Set after the write, which itself stamps the file with the current time.
        File.SetLastWriteTimeUtc(path, time);
    }
}
