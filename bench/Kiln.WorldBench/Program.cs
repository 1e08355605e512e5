using System.Globalization;
using Kiln.WorldBench;
using KilnEngine;
using KilnEngine.Desktop;

// World benchmark: a 200x200 tile map with 500 moving sprites and a panning camera, drawn by a raw
// raylib loop and through the engine (tilemap renderer, sprite renderers, frame list, renderer).
// Run under a display: xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Kiln.WorldBench
int frames = 150;
int mapSize = 200;
int spriteCount = 500;
string? captureFolder = null;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames") { frames = int.Parse(args[++i], CultureInfo.InvariantCulture); }
    else if (args[i] == "--map") { mapSize = int.Parse(args[++i], CultureInfo.InvariantCulture); }
    else if (args[i] == "--sprites") { spriteCount = int.Parse(args[++i], CultureInfo.InvariantCulture); }
    else if (args[i] == "--capture") { captureFolder = args[++i]; }
}

const int width = 1280;
const int height = 720;
using var window = DesktopWindow.Open(new WindowOptions
{
    Width = width, Height = height, Title = "kiln-world-bench", Resizable = false, TargetFrameRate = 0, VerticalSync = false,
});
Engine.Initialize(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
var scene = new WorldScene(mapSize, spriteCount);
using var raw = new RawWorldLoop(scene);
using var engine = new EngineWorldLoop(scene, window);
string? Capture(string loop) => captureFolder is null ? null : Path.Combine(captureFolder, $"world-{loop}.png");

// Warm up on the same frames (JIT, texture upload, chunk meshes), then measure in alternating rounds.
raw.Run(0, 10, Capture("raw"));
engine.Run(0, 10, Capture("engine"));
const int rounds = 3;
double rawMs = 0, engineMs = 0, stepMs = 0;
for (int round = 0; round < rounds; round++)
{
    int first = 10 + round * (frames / rounds);
    rawMs += raw.Run(first, frames / rounds) / rounds;
    engineMs += engine.Run(first, frames / rounds) / rounds;
    stepMs += engine.StepMilliseconds / rounds;
}

Console.WriteLine($"world benchmark: {mapSize}x{mapSize} tiles, {spriteCount} moving sprites, {frames} frames per loop, {window.Width}x{window.Height}, {Environment.ProcessorCount} cores");
Console.WriteLine("| raw raylib ms/frame | engine ms/frame | of which engine step | engine / raw |");
Console.WriteLine("|---:|---:|---:|---:|");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {rawMs:F2} | {engineMs:F2} | {stepMs:F2} | {engineMs / rawMs:F2} |"));
