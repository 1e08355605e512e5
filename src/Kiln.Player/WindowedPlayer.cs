using System.Diagnostics;
using Kiln.Player.Content;
using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;

namespace Kiln.Player;

/// <summary>
/// The frame loop in a desktop window: window events and input, one engine step, then the frame
/// list that step built is drawn. With a frame count it stops after that many frames, saving a
/// screenshot of the last one when asked. The quit callbacks run when the loop ends: the window was closed, the
/// game quit, or <c>quit</c> was cancelled (a quit signal), which ends the loop where the close button does.
/// </summary>
internal static class WindowedPlayer
{
    /// <summary>With a frame count the clock steps 1/60 s a frame, so captures repeat exactly.</summary>
    private const float FixedFrameSeconds = 1f / 60f;

    /// <summary>A frame never counts for more than this, so a stall does not jump the game ahead.</summary>
    private const double LongestFrameSeconds = 0.25;

    public const int Width = 960;
    public const int Height = 540;

    public static int Run(PlayerOptions options, CancellationToken quit = default)
    {
        var engineOptions = PlayerEngineOptions.For(options, new SystemClock(), TextWriter.Synchronized(Console.Error));
        var packed = engineOptions.PackedPath!;
        Engine.Initialize(engineOptions with
        {
            DeviceName = Environment.MachineName,
            OperatingSystem = System.Runtime.InteropServices.RuntimeInformation.OSDescription,
            UrlOpener = SystemBrowser.Open,
            FileRevealer = SystemBrowser.RevealFile,
            Clipboard = new WindowClipboard(),
        });

        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = PlayerPaths.ProductName });
        }
        catch (WindowUnavailableException error)
        {
            Console.Error.WriteLine($"kiln-player: {error.Message}");
            return 3;
        }

        using (window)
        using (var renderer = new FrameListRenderer(message => Log.Warning(message)))
        {
            // UI text is laid out with the glyphs the window draws.
            KilnEngine.UI.Font.Default.Metrics = renderer.TextMetrics;
            var events = new WindowEvents(window);
            var input = new DesktopInput();
            // The desktop has a mouse, not a touch screen: touch gestures come from the mouse (left Alt adds a
            // mirrored second finger).
            GestureInput.Initialized += () => GestureInput.SetInput(new GestureInput.SimulateInput());
            using var game = PackedGame.Start(options, packed, out var problem);
            if (game == null)
            {
                Console.Error.WriteLine($"kiln-player: {problem}");
                return 2;
            }
            RunFrames(options.WindowFrames, options.ScreenshotPath, window, renderer, events, input, quit);
            App.Quit();
        }
        return 0;
    }

    private static void RunFrames(int frames, string? screenshotPath, DesktopWindow window, FrameListRenderer renderer, WindowEvents events, DesktopInput input, CancellationToken quit)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int frame = 0; frames == 0 || frame < frames; frame++)
        {
            events.Poll();
            input.Poll();
            if (quit.IsCancellationRequested)
            {
                App.Quit();
            }
            if (App.isQuitRequested)
            {
                return;
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = frames > 0 ? FixedFrameSeconds : (float)Math.Min(now - last, LongestFrameSeconds);
            last = now;
            Engine.Step(dt);
            if (frames > 0)
            {
                NetworkSettle.Wait(quit);
            }

            window.BeginFrame();
            renderer.Render(SceneRenderer.Frame, window.Width, window.Height);
            if (screenshotPath != null && frame == frames - 1)
            {
                ScreenCapture.SavePng(screenshotPath);
                Console.WriteLine($"kiln-player: screenshot of frame {frame + 1} saved to {Path.GetFullPath(screenshotPath)}");
            }
            window.EndFrame();
        }
    }
}
