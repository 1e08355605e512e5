namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The packed sample "ui-input" (game/samples/ui-input) in a real window, driven by the X server's pointer: a
/// 220x220 joystick pad centred at (240, 290) of the 960x540 window (y down) with a 70x70 knob, and an extended
/// button. The pointer presses the pad right of its centre and drags far out to the right while the player runs;
/// the window then shows the knob on the pad's rim, 110 px right of the centre.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIInputWindowTests
{
    private static readonly (byte R, byte G, byte B) Knob = (224, 160, 48);
    private static readonly (byte R, byte G, byte B) Pad = (58, 63, 74);

    [DisplayFact]
    public void Dragging_the_joystick_with_the_mouse_moves_its_knob_to_the_rim()
    {
        var (shot, _) = PointerRun.Drive("ui-input", (pointer, player, running) =>
        {
            // Input sent before the frames run would reach the player in one batch (the press at the last place).
            var (left, top) = pointer.WaitForWindow(player.Id, 240, 290, Knob, TimeSpan.FromSeconds(30), running);
            pointer.MoveTo(left + 260, top + 290);
            Thread.Sleep(100);
            pointer.Press();
            // The drag must not reach the player in the same batch as the press, or the press lands at its end:
            // wait until the knob has jumped to the press point (its right edge then covers x 290).
            pointer.WaitForColor(player.Id, 290, 290, Knob, TimeSpan.FromSeconds(30), running);
            for (int x = 280; x <= 560; x += 40)
            {
                pointer.MoveTo(left + x, top + 290);
                Thread.Sleep(60);
            }
            // The knob's right edge passes the pad's only from the rim on; the drag ends far beyond it.
            pointer.WaitForColor(player.Id, 378, 290, Knob, TimeSpan.FromSeconds(30), running);
            var captured = pointer.Capture(player.Id, 960, 540, TimeSpan.FromSeconds(30), running);
            pointer.Release();
            return captured;
        });

        SceneShot.AssertColor(shot, 240, 290, Pad, "the pad's centre, which the knob has left");
        SceneShot.AssertColor(shot, 350, 290, Knob, "the knob, on the rim");
        SceneShot.AssertColor(shot, 378, 290, Knob, "the knob's right edge, outside the pad");
    }
}
