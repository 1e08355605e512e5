namespace Kiln.Desktop.Tests.Window;

/// <summary>A table of cases that need an X display; skipped and failed like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.IsAvailable && !Display.IsContinuousIntegration)
        {
            Skip = "No X display (DISPLAY is not set): run ./test.sh, which starts Xvfb, or xvfb-run -a dotnet test.";
        }
    }
}
