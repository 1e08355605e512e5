using Kiln.Tests.Shared;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Runs the player in a window on one packed scene while a test drives it with the X server's pointer: the pointer
/// starts well away from the window, so the test's first press is the window's first; the frames only bound the run,
/// since the test closes the window once it has read what it waited for.
/// </summary>
internal static class PointerRun
{
    /// <summary>
    /// Lets <paramref name="drive"/> work the window (given the pointer, the player and whether it still runs) and
    /// return the picture it captured; then closes the window, checks that the player exited cleanly and gives its output.
    /// </summary>
    public static (Screenshot Shot, string Output) Drive(string scene, Func<XPointer, PlayerProcess.Running, Func<bool>, Screenshot> drive)
    {
        Display.Require();
        string data = Path.Combine(Path.GetTempPath(), $"kiln-{scene}-data-{Guid.NewGuid():N}");
        using var pointer = new XPointer();
        PlayerProcess.Running? player = null;
        try
        {
            pointer.MoveTo(0, 0);
            player = PlayerProcess.Start("--scene", scene, "--data", data, "--frames", "3600");
            var started = player;
            var shot = drive(pointer, started, () => !started.HasExited);
            pointer.Close(player.Id);
            var (exitCode, output) = player.Finish();
            Assert.True(exitCode == 0, $"kiln-player exited with {exitCode}:\n{output}");
            Assert.DoesNotContain("[Exception]", output, StringComparison.Ordinal);
            return (shot, output);
        }
        finally
        {
            // Disposing the pointer lets go of its button.
            player?.Stop();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
