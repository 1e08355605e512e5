namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The packed sample "ui-list" (game/samples/ui-list): a 600x440 recycling list (x 180 to 780, y 70 to 510 of the
/// 960x540 window, y down) of a thousand 40 px rows that a script fills with their numbers on stripes of two
/// colours. At the top the first row is an even one; turned to the end with the X pointer's wheel, the last row
/// (row 1000, an odd one) closes the view, and its label is wider than row 1's. A notch moves the list by ten rows,
/// so until the end the row closing the view is always an even one.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecycleListWindowTests
{
    private static readonly (byte R, byte G, byte B) Even = (59, 64, 77);
    private static readonly (byte R, byte G, byte B) Odd = (77, 51, 41);

    /// <summary>How many columns of a row's label area hold ink.</summary>
    private static int LabelInk(Screenshot shot, int rowTop) =>
        Enumerable.Range(0, 400).Count(x => Enumerable.Range(0, 30).Any(y => shot.InkMask(190 + x, rowTop + 5 + y, 1, 1)[0, 0]));

    [DisplayFact]
    public void The_list_shows_its_first_rows_at_the_top_and_its_last_rows_after_scrolling_to_the_end()
    {
        var top = SceneShot.Take("ui-list", 5);
        SceneShot.AssertColor(top, 600, 90, Even, "row 1");
        SceneShot.AssertColor(top, 600, 130, Odd, "row 2");
        int firstLabel = LabelInk(top, 70);
        Assert.True(firstLabel > 20, "Row 1 shows no label.");

        var bottom = ScrolledToTheEnd();
        SceneShot.AssertColor(bottom, 600, 490, Odd, "row 1000, closing the view");
        SceneShot.AssertColor(bottom, 600, 450, Even, "row 999");
        Assert.True(LabelInk(bottom, 470) > firstLabel + 20, "The last row's label is not wider than row 1's: the list did not reach its end.");
    }

    private static Screenshot ScrolledToTheEnd()
    {
        return PointerRun.Drive("ui-list", (pointer, player, running) =>
        {
            var (left, top) = pointer.WaitForWindow(player.Id, 600, 90, Even, TimeSpan.FromSeconds(30), running);
            pointer.MoveTo(left + 480, top + 290);
            Thread.Sleep(100);
            // The list is 39,560 px past its view and a notch scrolls 400; notches that land in one frame count once,
            // so the wheel turns until the view closes on an odd row.
            pointer.WheelUntilColor(player.Id, 1, 600, 490, Odd, TimeSpan.FromSeconds(60), running);
            return pointer.Capture(player.Id, 960, 540, TimeSpan.FromSeconds(30), running);
        }).Shot;
    }
}
