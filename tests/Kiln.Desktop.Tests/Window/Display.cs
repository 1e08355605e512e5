namespace Kiln.Desktop.Tests.Window;

internal static class Display
{
    public static bool IsAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool IsContinuousIntegration =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Fails with the reason when there is no display to open a window on.</summary>
    public static void Require()
    {
        if (!IsAvailable)
        {
            Assert.Fail("No X display: DISPLAY is not set. The windowed tests need one; test.sh runs them under "
                + "xvfb-run (apt-get install xvfb xauth libgl1-mesa-dri).");
        }
    }
}
