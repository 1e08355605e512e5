using Kiln.Tests.Shared;

namespace EndToEnd.Tests;

/// <summary>
/// The headless player on the packed sample game: the boot scene places the game-boot template, whose launcher
/// starts the script machine on the scripts deployed into the data folder; they run every frame and close on quit.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class HeadlessPlayerTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kiln-e2e-player-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_packed_game_starts_the_scripts_and_runs_them_every_frame()
    {
        var (exitCode, output) = PlayerProcess.Run("--headless", "--frames", "10", "--data", _data);

        Assert.True(exitCode == 0, $"kiln-player exited with {exitCode}:\n{output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_data, "QN", "build.zip")), output);
        string[] expected =
        [
            "[Info] 开始启动qnvm",
            "[Info] 开始加载boot.qn",
            "boot: Ember Vale scripts loaded / 余烬谷脚本已加载",
            "[Info] qn初始化结束",
            "update_mgr: first update",
            "toqn: first frame",
            "toqn: closed after 10 frames",
        ];
        Assert.Equal(expected, lines.Where(expected.Contains));
        Assert.EndsWith("4 root objects: Main Camera, Title, Boot, GameBoot", lines[^1]);
    }
}
