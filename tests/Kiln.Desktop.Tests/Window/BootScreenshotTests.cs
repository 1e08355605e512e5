using Kiln.Tests.Shared;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Runs the player on the boot scene in a real window and checks the screenshot's pixels: the loading screen
/// while the boot talks to the in-process remote side, and the retry box when there is no remote side. The
/// 960x540 window shows the 1280x720 reference canvas at 0.75; the places below (screenshot pixels, y down)
/// follow from the rects of game/scenes/Boot.scene.json. The texts themselves are checked headless
/// (Kiln.Player.Tests); here each must have drawn ink where it belongs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BootScreenshotTests
{
    private static readonly (byte R, byte G, byte B) Background = (28, 34, 48);
    private static readonly (byte R, byte G, byte B) Track = (58, 65, 80);
    private static readonly (byte R, byte G, byte B) Panel = (43, 50, 69);
    private static readonly (byte R, byte G, byte B) RetryButton = (58, 110, 165);

    [DisplayFact]
    public void The_loading_screen_shows_the_title_the_tips_line_the_empty_bar_and_the_percentage()
    {
        var shot = Run("boot-progress", "--frames", "2");

        SceneShot.AssertColor(shot, 60, 250, Background, "screen background");
        SceneShot.AssertColor(shot, 480, 434, Track, "progress bar track, not yet filled");
        AssertInk(shot, 300, 125, 360, 45, 600, "title", yellow: true);
        AssertInk(shot, 142, 380, 270, 22, 150, "tips line");
        AssertInk(shot, 790, 462, 30, 20, 20, "percentage");
    }

    [DisplayFact]
    public void Without_a_remote_side_the_retry_box_shows_over_the_dimmed_screen()
    {
        var shot = Run("boot-retry", "--offline", "--frames", "10");

        SceneShot.AssertColor(shot, 260, 300, Panel, "box panel");
        SceneShot.AssertColor(shot, 410, 345, RetryButton, "retry button, centred alone");
        SceneShot.AssertColor(shot, 560, 345, RetryButton, "retry button, centred alone");
        SceneShot.AssertColor(shot, 340, 345, Panel, "no second button");
        Assert.True(shot.At(60, 250).R < Background.R - 8, "the screen behind the box is not dimmed");
        AssertInk(shot, 460, 162, 40, 22, 30, "box title", yellow: true);
        AssertInk(shot, 405, 236, 150, 22, 150, "box content");
        AssertInk(shot, 460, 346, 40, 20, 25, "button label");
    }

    [DisplayFact]
    public void The_default_run_in_a_window_reaches_the_game_boot_step_and_the_launchers_scripts_run()
    {
        Display.Require();
        string data = Path.Combine(Path.GetTempPath(), $"kiln-boot-window-{Guid.NewGuid():N}");
        try
        {
            var (exitCode, output) = PlayerProcess.Run("--frames", "60", "--data", data);

            Assert.True(exitCode == 0, $"kiln-player exited with {exitCode}:\n{output}");
            Assert.Contains("[Info] Enter Step Call:LoadGameBoot", output, StringComparison.Ordinal);
            Assert.Contains("加载游戏层GameBoot预制完成", output, StringComparison.Ordinal);
            Assert.Contains("boot: Ember Vale scripts loaded / 余烬谷脚本已加载", output, StringComparison.Ordinal);
            Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static Screenshot Run(string name, params string[] arguments)
    {
        var shot = SceneShot.Capture(
            arguments,
            (output, _) => Assert.DoesNotContain("[Exception]", output, StringComparison.Ordinal));
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>At least <paramref name="least"/> pixels of text in the rectangle: light ones, or yellow ones (red and green high, blue low).</summary>
    private static void AssertInk(Screenshot shot, int left, int top, int width, int height, int least, string what, bool yellow = false)
    {
        int ink = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                var (r, g, b) = shot.At(x, y);
                ink += yellow ? (r > 150 && g > 120 && b < 120 ? 1 : 0) : (r > 128 && g > 128 && b > 128 ? 1 : 0);
            }
        }
        Assert.True(ink >= least, $"{what}: {ink} pixels of ink in ({left}, {top}, {width}x{height}), expected at least {least}.");
    }
}
