using System.Diagnostics;
using System.Text.Json;
using Kiln.Tests.Shared;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The player in a window, as the README runs it (its own remote side, the boot, Ember Vale), quit by Ctrl+C in the
/// terminal while the hero is on the map: it quits as the close button does, so the game keeps the hero's place.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuitSignalWindowTests
{
    private const uint Return = 0xff0d;
    private const int SigInt = 2;

    [DisplayFact]
    public void Ctrl_C_on_the_map_quits_as_the_close_button_does_and_the_hero_s_place_is_kept()
    {
        Display.Require();
        string data = Path.Combine(Path.GetTempPath(), $"kiln-quit-signal-{Guid.NewGuid():N}");
        using var pointer = new XPointer();
        var player = PlayerProcess.Start("--data", data);
        try
        {
            player.WaitForLine(l => l.StartsWith("vale: title shown", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            // The title has drawn, so the window stands where it stays; the keys go to the window under the pointer.
            var (left, top) = pointer.PlaceOf(player.Id, TimeSpan.FromSeconds(30), () => !player.HasExited);
            pointer.MoveTo(left + 480, top + 100);
            // A quick tap: press and release reach the window together.
            pointer.TapKey(Return, TimeSpan.Zero);
            player.WaitForLine(l => l.StartsWith("vale: the map is ready", StringComparison.Ordinal), TimeSpan.FromSeconds(60));

            var clock = Stopwatch.StartNew();
            player.Signal(SigInt);
            var (code, output) = player.Finish();
            clock.Stop();

            Assert.True(code == 130, $"kiln-player exited with {code}:\n{output}");
            // The quit ends with the frame, not by the watchdog that ends a quit still running after its grace time (5 s):
            // on a busy machine the exit alone may take a second, so the bound is the grace, and the watchdog never spoke.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the quit took {clock.Elapsed.TotalMilliseconds:0} ms");
            Assert.DoesNotContain("the quit did not finish within", output, StringComparison.Ordinal);
            Assert.Contains("kiln-player: SIGINT, quitting at the end of the frame", output, StringComparison.Ordinal);
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            string kept = prefs.RootElement.GetRawText();
            Assert.Contains("vale.hero.x", kept, StringComparison.Ordinal);
            Assert.Contains("vale.hero.y", kept, StringComparison.Ordinal);
        }
        finally
        {
            player.Stop();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

}
