namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The packed sample "ui-windows" (game/samples/ui-windows): a 480x300 window at order 10 in the middle of the
/// 960x540 screen, with two overlapping 160x160 layers: "Front" (offset 2, red) first in the hierarchy and "Back"
/// (offset 1, green) after it. Without the layers' orders the later one would cover the earlier one.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIWindowScreenshotTests
{
    [DisplayFact]
    public void Window_layers_draw_above_their_window_in_the_order_of_their_offsets()
    {
        var shot = SceneShot.Take("ui-windows", 3);

        SceneShot.AssertColor(shot, 100, 270, (32, 36, 44), "backdrop");
        SceneShot.AssertColor(shot, 280, 270, (58, 110, 165), "window body");
        SceneShot.AssertColor(shot, 380, 270, (192, 57, 43), "front layer");
        SceneShot.AssertColor(shot, 480, 270, (192, 57, 43), "where the layers overlap: the front one");
        SceneShot.AssertColor(shot, 580, 270, (46, 158, 91), "back layer");
    }
}
