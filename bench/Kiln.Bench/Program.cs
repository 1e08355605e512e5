using System.Globalization;
using Kiln.Bench;
using KilnEngine;
using KilnEngine.Desktop;

// Renderer benchmark: the same sprites with the same textures drawn by a raw raylib loop, by the
// desktop renderer from a hand-filled frame list, and through the whole engine (scene objects,
// sorting, frame list, renderer), in one window and one run.
// Run under a display: xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Kiln.Bench
int frames = 150;
int[] counts = [1000, 10000];
string? captureFolder = null;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames") { frames = int.Parse(args[++i], CultureInfo.InvariantCulture); }
    else if (args[i] == "--capture") { captureFolder = args[++i]; }
    else if (args[i] == "--counts") { counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); }
}

const int width = 1280;
const int height = 720;
using var window = DesktopWindow.Open(new WindowOptions
{
    Width = width, Height = height, Title = "kiln-bench", Resizable = false, TargetFrameRate = 0, VerticalSync = false,
});
Console.WriteLine($"renderer benchmark: {frames} frames per loop, {window.Width}x{window.Height}, {Environment.ProcessorCount} cores");
Console.WriteLine("| sprites | raw raylib ms/frame | frame list only ms/frame | engine ms/frame | of which engine step | engine / raw |");
Console.WriteLine("|---:|---:|---:|---:|---:|---:|");
foreach (int count in counts)
{
    Engine.Initialize(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
    var scene = new BenchScene(count, width, height);
    using var raw = new RawSpriteLoop(scene);
    using var list = new FrameListLoop(scene);
    using var engine = new EngineSpriteLoop(scene, window);
    // Warm up each loop (JIT, texture upload, driver caches), then measure in alternating rounds
    // so a slow phase of the machine falls on all three alike.
    string? Capture(string loop) => captureFolder is null ? null : Path.Combine(captureFolder, $"{loop}-{count}.png");
    raw.Run(10, Capture("raw"));
    list.Run(10, Capture("frame-list"));
    engine.Run(10, Capture("engine"));
    const int rounds = 3;
    double rawMs = 0, listMs = 0, engineMs = 0, stepMs = 0;
    for (int round = 0; round < rounds; round++)
    {
        rawMs += raw.Run(frames / rounds) / rounds;
        listMs += list.Run(frames / rounds) / rounds;
        engineMs += engine.Run(frames / rounds) / rounds;
        stepMs += engine.StepMilliseconds / rounds;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {count} | {rawMs:F2} | {listMs:F2} | {engineMs:F2} | {stepMs:F2} | {engineMs / rawMs:F2} |"));
}
