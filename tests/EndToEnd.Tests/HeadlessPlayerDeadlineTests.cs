using System.Diagnostics;
using Kiln.Tests.Shared;

namespace EndToEnd.Tests;

/// <summary>
/// The headless player with an update manager whose update never returns (a loose program in the data
/// folder's "QN/", which wins over the packed archive): each frame's call is ended at the player's script
/// deadline and logged, the frames keep coming at that pace, and the rest of the game runs on. The update
/// manager's failing call is the launcher's whole update step, so the entry program's frame update does not
/// run after it; its other ticks and the quit do.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class HeadlessPlayerDeadlineTests : IDisposable
{
    private const int Frames = 40;
    private const int DeadlineMilliseconds = 100;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kiln-e2e-deadline-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_script_update_that_loops_for_ever_costs_each_frame_the_deadline_and_the_game_runs_on()
    {
        string scripts = Path.Combine(_data, "QN", "engine", "util");
        Directory.CreateDirectory(scripts);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "runaway", "engine", "util", "update_mgr.qn"), Path.Combine(scripts, "update_mgr.qn"));
        // The package is the one installed already, so the boot's package check keeps the loose program.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Packed", "packInfo.json"), Path.Combine(_data, "packInfo.json"));

        // A remote side with nothing new, so no patch or hotfix script replaces the loose program.
        using var remote = new Kiln.DevServer.DevServerHost();
        remote.Start();
        remote.Content.Put("/remote_config.dis", $$"""{ "download_version_url": "{{remote.UrlOf("/version.dis")}}", "force_version": "1.0.0" }""");
        remote.Content.Put("/version.dis", "1.0.0");

        var watch = Stopwatch.StartNew();
        var (exitCode, output) = PlayerProcess.Run("--headless", "--frames", Frames.ToString(), "--data", _data, "--script-deadline", DeadlineMilliseconds.ToString(),
            "--remote", remote.UrlOf("/remote_config.dis"));
        watch.Stop();

        Assert.True(exitCode == 0, $"kiln-player exited with {exitCode}:\n{output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Once the boot has started the scripts, every frame's update is ended at the deadline and logged.
        int stopped = lines.Count(l => l.StartsWith("[Exception]", StringComparison.Ordinal)
            && l.Contains($"time limit exceeded: the script ran longer than {DeadlineMilliseconds} ms", StringComparison.Ordinal));
        Assert.True(stopped >= 4, output);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Exception]", StringComparison.Ordinal) && !l.Contains("time limit exceeded", StringComparison.Ordinal));
        // The rest of the game runs on: the other ticks of the scripts, every frame, the quit.
        Assert.Contains("update_mgr: late updates go on", lines);
        Assert.Contains(lines, l => l.StartsWith("toqn: closed after ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"kiln-player: ran {Frames} frames", StringComparison.Ordinal));
        // Each stopped update ran its whole deadline; that the run ended at all shows none ran on past it.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(stopped * DeadlineMilliseconds), $"{stopped} stopped updates in {watch.Elapsed}");
    }
}
