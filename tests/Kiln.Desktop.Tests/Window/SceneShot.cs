using Kiln.Tests.Shared;

namespace Kiln.Desktop.Tests.Window;

/// <summary>Runs the player in a window on one packed scene for a number of frames and loads the screenshot of the last.</summary>
internal static class SceneShot
{
    public static Screenshot Take(string scene, int frames, params string[] extraArguments)
    {
        Display.Require();
        string path = Path.Combine(Path.GetTempPath(), $"kiln-{scene}-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"kiln-{scene}-data-{Guid.NewGuid():N}");
        try
        {
            var (exitCode, output) = PlayerProcess.Run(
                ["--scene", scene, "--data", data, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path, .. extraArguments]);
            Assert.True(exitCode == 0, $"kiln-player exited with {exitCode}:\n{output}");
            Assert.DoesNotContain("[Exception]", output, StringComparison.Ordinal);
            Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
            var shot = Screenshot.Load(path);
            Assert.Equal((960, 540), (shot.Width, shot.Height));
            return shot;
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
