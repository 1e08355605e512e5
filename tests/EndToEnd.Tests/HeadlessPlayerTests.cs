using Kiln.DevServer;
using Kiln.Tests.Shared;

namespace EndToEnd.Tests;

/// <summary>
/// The headless player on the packed sample game: the boot scene runs the hot-update chain against the remote side
/// (served in-process by default), places the game-boot template, whose launcher starts the script machine on the
/// scripts deployed into the data folder; they run every frame and close on quit.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class HeadlessPlayerTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kiln-e2e-player-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private static string[] Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static bool IsFailure(string line) => line.StartsWith("[Error]", StringComparison.Ordinal) || line.StartsWith("[Exception]", StringComparison.Ordinal);

    [Fact]
    public void The_default_run_boots_through_the_in_process_remote_side_and_runs_the_scripts_every_frame()
    {
        var (exitCode, output) = PlayerProcess.Run("--headless", "--frames", "60", "--data", _data);

        Assert.True(exitCode == 0, $"kiln-player exited with {exitCode}:\n{output}");
        var lines = Lines(output);
        Assert.DoesNotContain(lines, IsFailure);
        Assert.True(File.Exists(Path.Combine(_data, "QN", "build.zip")), output);
        Assert.Contains(lines, l => l.StartsWith("[Info] kiln-player: remote side ", StringComparison.Ordinal) && l.Contains(" on http://127.0.0.1:", StringComparison.Ordinal));
        string[] expected =
        [
            "[Info] Enter Step Call:InitEnv",
            "[Info] Enter Step Call:DownloadRemoteCfg",
            "[Info] Enter Step Call:DownloadVersion",
            "[Info] Enter Step Call:DoUpdatePatch",
            "[Info] Enter Step Call:DoFastHotfix",
            "[Info] Enter Step Call:DeployQN",
            "[Info] Enter Step Call:LoadGameBoot",
            "[Info] 开始启动qnvm",
            // The entry program imports the game, whose title imports the ember: it loads as the machine starts.
            "ember: patched to burn brighter / 补丁让余烬更旺了",
            "[Info] 开始加载boot.qn",
            "boot: Ember Vale scripts loaded / 余烬谷脚本已加载",
            "[Info] qn初始化结束",
            "update_mgr: first update",
            "update_mgr: hot-fixed for 1.0.2 / 免补丁脚本已生效",
            "toqn: first frame",
        ];
        foreach (string served in new[] { "/remote_config.dis", "/version.dis", "/patches/patch_1.0.0_1.0.1.zip", "/patches/patch_1.0.1_1.0.2.sig", "/hotfix/engine/util/update_mgr.qn.sig" })
        {
            Assert.Contains(lines, l => l.StartsWith($"[Info] kiln-player: remote side: GET {served} -> 200 ", StringComparison.Ordinal));
        }
        Assert.Equal(expected, lines.Where(expected.Contains));
        Assert.Contains(lines, l => l.EndsWith("加载游戏层GameBoot预制完成", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("toqn: closed after ", StringComparison.Ordinal));
        // The boot's roots, then whatever the game's scripts have loaded by then (their loads end when they end).
        Assert.Contains(" root objects: Main Camera, Canvas, EventSystem, Boot, GameBoot", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Offline_the_boot_stops_at_the_remote_configuration_with_its_retry_box()
    {
        var (exitCode, output) = PlayerProcess.Run("--headless", "--frames", "20", "--data", _data, "--offline");

        Assert.True(exitCode == 0, $"kiln-player exited with {exitCode}:\n{output}");
        var lines = Lines(output);
        Assert.Contains("[Info] kiln-player: offline, no remote side", lines);
        Assert.Contains(lines, l => l.EndsWith("【热更新错误】：获取远端配置文件失败", StringComparison.Ordinal));
        Assert.DoesNotContain("[Info] Enter Step Call:DownloadVersion", lines);
        Assert.EndsWith("4 root objects: Main Camera, Canvas, EventSystem, Boot", lines[^1]);
    }

    [Fact]
    public void Another_remote_side_is_used_when_named_on_the_command_line()
    {
        using var server = new DevServerHost();
        server.Start();
        server.Content.Put("/cfg.dis", $$"""{ "download_version_url": "{{server.UrlOf("/versions.txt")}}", "force_version": "2.0.0" }""");

        var (exitCode, output) = PlayerProcess.Run("--headless", "--frames", "20", "--data", _data, "--remote", server.UrlOf("/cfg.dis"));

        Assert.True(exitCode == 0, $"kiln-player exited with {exitCode}:\n{output}");
        Assert.Equal(["/cfg.dis"], server.Requests.Paths("GET"));
        var lines = Lines(output);
        Assert.Contains(lines, l => l.EndsWith("母包版本号过低 localVersion:1.0.0 / forceVersion:2.0.0", StringComparison.Ordinal));
        Assert.EndsWith("4 root objects: Main Camera, Canvas, EventSystem, Boot", lines[^1]);
    }

    [Theory]
    [InlineData(2, "SIGINT", 130)]
    [InlineData(15, "SIGTERM", 143)]
    [InlineData(1, "SIGHUP", 129)]
    public void A_quit_signal_ends_the_frame_runs_the_quit_and_exits_with_the_code_shells_expect(int signal, string name, int exitCode)
    {
        var player = PlayerProcess.Start("--headless", "--frames", "100000000", "--data", _data);
        try
        {
            player.WaitForLine(l => l.StartsWith("vale: title shown", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            player.Signal(signal);
            var (code, output) = player.Finish();
            clock.Stop();

            Assert.True(code == exitCode, $"kiln-player exited with {code}:\n{output}");
            // The quit ends with the frame, not by the watchdog that ends a quit still running after its grace time (5 s):
            // on a busy machine the exit alone may take a second, so the bound is the grace, and the watchdog never spoke.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the quit took {clock.Elapsed.TotalMilliseconds:0} ms");
            Assert.DoesNotContain("the quit did not finish within", output, StringComparison.Ordinal);
            var lines = Lines(output);
            int quitting = Array.IndexOf(lines, $"kiln-player: {name}, quitting at the end of the frame");
            Assert.True(quitting >= 0, output);
            // The scripts' close ran: what the close button's quit runs.
            Assert.Contains(lines.Skip(quitting), l => l.StartsWith("toqn: closed after ", StringComparison.Ordinal));
            Assert.StartsWith("kiln-player: ran ", lines[^1], StringComparison.Ordinal);
            Assert.DoesNotContain(lines, IsFailure);
        }
        finally
        {
            player.Stop();
        }
    }
}
