using Game.RealVm.Tests.Support;
using KilnEngine;

namespace Game.RealVm.Tests.Services;

/// <summary>
/// Every page or folder handed to the desktop starts a program (the browser's or the file browser's opener), so a
/// script's loop of them goes out once: before, a hundred calls started a hundred programs within one frame.
/// </summary>
public sealed class DesktopShowTests : BindingScript
{
    static readonly List<string> Shown = [];

    public DesktopShowTests()
        : base("/desktop.qn", new EngineOptions
        {
            ScreenWidth = 800,
            ScreenHeight = 600,
            PackedPath = "/packed",
            UrlOpener = Shown.Add,
            FileRevealer = Shown.Add,
        })
    {
        Shown.Clear();
    }

    [Theory]
    [InlineData("pages", 1L, "https://example.org/page0")]
    [InlineData("folders", 100L, "/packed/upload_scripts/attack.qn")]
    public void A_hundred_asks_in_a_row_start_one_program(string asks, long answer, string first)
    {
        Assert.Equal(answer, Call(asks, 100));

        Assert.Equal([first], Shown);
        Assert.Equal(99, Logged.Count(line => line.Contains("less than a second ago", StringComparison.Ordinal)));
    }
}
