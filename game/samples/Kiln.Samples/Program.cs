/*
 * Parses the options, checks the scene name, starts the engine, opens a window and then repeats
 * poll, step, render and present until the frame count is reached or a quit is requested. The exit
 * code is 0 after a normal run, 2 for a wrong option or unknown scene and 3 when no window can be
 * opened.
 */
using System.Diagnostics;
using System.Globalization;
using Kiln.Samples.TileWorld;
using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;

// Runnable samples of the engine's features. In a window until it is closed, or for a fixed number
// of frames (1/60 s each) with --frames N, saving the last one with --screenshot FILE.png.
//   dotnet run -c Release --project game/samples/Kiln.Samples -- --scene tile-world
string scene = TileWorldScene.Name;
int frames = 0;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    // Moves the outer loop's index on, so an option's value isn't read again as an option; gives
    // null when the option comes last.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--scene": scene = Next() ?? ""; break;
        // Only plain digits are accepted, so a sign or a blank throws. A missing value counts as
        // 0, which means no frame limit.
        case "--frames": frames = int.Parse(Next() ?? "0", NumberStyles.None, CultureInfo.InvariantCulture); break;
        case "--screenshot": screenshot = Next(); frames = frames == 0 ? 60 : frames; break;
        default:
            Console.Error.WriteLine("usage: kiln-samples [--scene tile-world] [--frames N] [--screenshot FILE.png]");
            return 2;
    }
}

if (scene != TileWorldScene.Name)
{
    Console.Error.WriteLine($"kiln-samples: no scene \"{scene}\" (known: {TileWorldScene.Name})");
    return 2;
}

const int width = 960;
const int height = 540;
Engine.Initialize(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
DesktopWindow window;
try
{
    window = DesktopWindow.Open(new WindowOptions { Width = width, Height = height, Title = $"Kiln sample: {scene}" });
}
catch (WindowUnavailableException error)
{
    Console.Error.WriteLine($"kiln-samples: {error.Message}");
    return 3;
}

using (window)
using (var renderer = new FrameListRenderer(message => Log.Warning(message)))
{
    var events = new WindowEvents(window);
    var input = new DesktopInput();
    SceneManager.RegisterScene(0, scene, TileWorldScene.Build);
    SceneManager.LoadSceneNow(0);
    var clock = Stopwatch.StartNew();
    double last = 0;
    for (int frame = 0; frames == 0 || frame < frames; frame++)
    {
        events.Poll();
        input.Poll();
        if (App.isQuitRequested)
        {
            break;
        }

        double now = clock.Elapsed.TotalSeconds;
        // A counted run steps by a fixed 1/60 s, so its game time doesn't depend on the machine's
        // speed. Otherwise real time is used, cut to 0.25 s so that a long stall doesn't become
        // one huge step.
        Engine.Step(frames > 0 ? 1f / 60f : (float)Math.Min(now - last, 0.25));
        last = now;
        window.BeginFrame();
        renderer.Render(SceneRenderer.Frame, window.Width, window.Height);
        // Taken after the last frame is rendered and before EndFrame hands it over.
        if (screenshot != null && frame == frames - 1)
        {
            ScreenCapture.SavePng(screenshot);
            Console.WriteLine($"kiln-samples: screenshot saved to {Path.GetFullPath(screenshot)}");
        }

        window.EndFrame();
    }
}

return 0;
