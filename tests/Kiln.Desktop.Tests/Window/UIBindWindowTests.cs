namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The packed sample "ui-bind" (game/samples/ui-bind) in a real window, driven by the X server's pointer: its script
/// opens the bag window from its template and fills the window's recycling list (x 60 to 440, rows 40 px from y 80,
/// y down), lights the lamp at (810, 220) and refills the list in gold when the extended button at (810, 140) is
/// clicked, and moves the marker of the track at (810, 380) 60 px along the joystick's direction (pad centred at
/// (600, 310)) while it is held.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIBindWindowTests
{
    private static readonly (byte R, byte G, byte B) FirstRow = (59, 64, 77);
    private static readonly (byte R, byte G, byte B) FirstRowAfterClick = (140, 107, 41);
    private static readonly (byte R, byte G, byte B) LampPressed = (217, 191, 51);
    private static readonly (byte R, byte G, byte B) LampClicked = (51, 204, 89);
    private static readonly (byte R, byte G, byte B) Marker = (240, 240, 240);
    private static readonly (byte R, byte G, byte B) Track = (27, 30, 36);

    [DisplayFact]
    public void The_script_fills_the_list_and_answers_the_button_and_the_joystick()
    {
        var (shot, output) = PointerRun.Drive("ui-bind", (pointer, player, running) =>
        {
            var (left, top) = pointer.WaitForWindow(player.Id, 250, 100, FirstRow, TimeSpan.FromSeconds(30), running);

            // Each step waits for the window to show the last one, so press and release never share a frame.
            pointer.MoveTo(left + 810, top + 140);
            Thread.Sleep(100);
            pointer.Press();
            pointer.WaitForColor(player.Id, 810, 220, LampPressed, TimeSpan.FromSeconds(30), running);
            pointer.Release();
            pointer.WaitForColor(player.Id, 810, 220, LampClicked, TimeSpan.FromSeconds(30), running);
            pointer.WaitForColor(player.Id, 250, 100, FirstRowAfterClick, TimeSpan.FromSeconds(30), running);

            pointer.MoveTo(left + 630, top + 310);
            Thread.Sleep(100);
            pointer.Press();
            pointer.WaitForColor(player.Id, 870, 380, Marker, TimeSpan.FromSeconds(30), running);
            var captured = pointer.Capture(player.Id, 960, 540, TimeSpan.FromSeconds(30), running);
            pointer.Release();
            return captured;
        });
        Assert.Contains("open() gave ButtonEx ScrollCircle RecycleVScrollRectEx 10", output, StringComparison.Ordinal);

        SceneShot.AssertColor(shot, 250, 100, FirstRowAfterClick, "the first row, refilled after the click");
        SceneShot.AssertColor(shot, 810, 220, LampClicked, "the lamp the click lit");
        SceneShot.AssertColor(shot, 870, 380, Marker, "the marker, moved along the held joystick's direction");
        SceneShot.AssertColor(shot, 810, 380, Track, "the track's centre, which the marker has left");
    }

    [DisplayFact]
    public void A_click_whose_press_and_release_reach_the_window_together_still_clicks_the_button()
    {
        var (shot, _) = PointerRun.Drive("ui-bind", (pointer, player, running) =>
        {
            var (left, top) = pointer.WaitForWindow(player.Id, 250, 100, FirstRow, TimeSpan.FromSeconds(30), running);
            pointer.MoveTo(left + 810, top + 140);
            Thread.Sleep(100);
            pointer.Click();
            pointer.WaitForColor(player.Id, 810, 220, LampClicked, TimeSpan.FromSeconds(30), running);
            pointer.WaitForColor(player.Id, 250, 100, FirstRowAfterClick, TimeSpan.FromSeconds(30), running);
            return pointer.Capture(player.Id, 960, 540, TimeSpan.FromSeconds(30), running);
        });

        SceneShot.AssertColor(shot, 810, 220, LampClicked, "the lamp the click lit");
    }
}
