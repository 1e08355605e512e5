using Kiln.Tests.Shared;

namespace Kiln.Desktop.Tests.Window;

/// <summary>Runs the player in a window and loads the screenshot of its last frame.</summary>
internal static class SceneShot
{
    /// <summary>One packed scene for a number of frames, with neither an exception nor an error logged.</summary>
    public static Screenshot Take(string scene, int frames, params string[] extraArguments)
    {
        var shot = Capture(
            ["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extraArguments],
            (output, _) =>
            {
                Assert.DoesNotContain("[Exception]", output, StringComparison.Ordinal);
                Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
            });
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>
    /// Runs the player in a window with a fresh data folder and the screenshot option, checks that it exited cleanly,
    /// lets <paramref name="checkRun"/> look at its output and its data folder, and loads the screenshot.
    /// </summary>
    public static Screenshot Capture(string[] arguments, Action<string, string> checkRun)
    {
        Display.Require();
        string path = Path.Combine(Path.GetTempPath(), $"kiln-shot-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"kiln-shot-data-{Guid.NewGuid():N}");
        try
        {
            var (exitCode, output) = PlayerProcess.Run([.. arguments, "--data", data, "--screenshot", path]);
            Assert.True(exitCode == 0, $"kiln-player exited with {exitCode}:\n{output}");
            checkRun(output, data);
            return Screenshot.Load(path);
        }
        finally
        {
            File.Delete(path);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    public static bool IsNear((byte R, byte G, byte B) actual, (byte R, byte G, byte B) expected, int tolerance = 8) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;

    public static void AssertColor(Screenshot shot, int x, int y, (byte R, byte G, byte B) expected, string what)
    {
        var actual = shot.At(x, y);
        Assert.True(IsNear(actual, expected), $"{what} at ({x}, {y}): expected {expected}, got {actual}.");
    }
}
