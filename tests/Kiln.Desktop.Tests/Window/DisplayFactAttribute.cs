namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// A test that needs an X display. Without one it is skipped on a developer's machine, but on CI
/// (CI=true) it runs and fails, saying the display is missing, so a broken virtual display can
/// never pass as a skip.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.IsAvailable && !Display.IsContinuousIntegration)
        {
            Skip = "No X display (DISPLAY is not set): run ./test.sh, which starts Xvfb, or xvfb-run -a dotnet test.";
        }
    }
}
