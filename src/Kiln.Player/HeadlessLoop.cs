using System.Globalization;
using Kiln.Player.Content;
using KilnEngine;

namespace Kiln.Player;

/// <summary>Runs the packed game without a window: a fixed 60 frames a second on a manual clock, so two runs
/// with the same arguments print the same lines. The quit callbacks run after the last frame, or after the frame
/// during which <paramref name="quit"/> was cancelled (a quit signal).</summary>
internal sealed class HeadlessLoop(PlayerOptions options, TextWriter output, CancellationToken quit = default)
{
    private const float FrameSeconds = 1f / 60f;

    public int Run()
    {
        var engineOptions = PlayerEngineOptions.For(options, new ManualClock(), output);
        var packed = engineOptions.PackedPath!;
        Engine.Initialize(engineOptions);

        using var game = PackedGame.Start(options, packed, out var problem);
        if (game == null)
        {
            output.WriteLine($"kiln-player: {problem}");
            return 2;
        }

        output.WriteLine($"kiln-player: headless, scene {SceneManager.ActiveScene.Name}, {options.Frames} frames of {FrameSeconds.ToString("0.0000", CultureInfo.InvariantCulture)} s");
        for (var frame = 0; frame < options.Frames && !App.isQuitRequested && !quit.IsCancellationRequested; frame++)
        {
            Engine.Step(FrameSeconds);
            NetworkSettle.Wait(quit);
        }

        App.Quit();
        var roots = SceneManager.ActiveScene.GetRootGameObjects();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kiln-player: ran {Time.frameCount} frames, game time {Time.time:0.000} s, {roots.Length} root objects: {string.Join(", ", roots.Select(r => r.Name))}"));
        return 0;
    }
}
