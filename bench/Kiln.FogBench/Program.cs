using System.Diagnostics;
using System.Globalization;
using Kiln.FogBench;
using KilnEngine;
using PRYM.FogOfWar;

// Fog-of-war benchmark: one buffer step of the fog system (256x256 cells and pixels, 50 radius
// revealers of radius 8, one blur pass) against a plain single-pass loop doing the same work, in
// the same run, alternating rounds. Headless: dotnet run -c Release --project bench/Kiln.FogBench
int steps = 300;
int size = 256;
int revealerCount = 50;
float radius = 8f;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--steps") { steps = int.Parse(args[++i], CultureInfo.InvariantCulture); }
    else if (args[i] == "--revealers") { revealerCount = int.Parse(args[++i], CultureInfo.InvariantCulture); }
}

Engine.Initialize(new EngineOptions());
var fogObject = new GameObject("Fog");
fogObject.SetActive(false);
var fog = fogObject.AddComponent<FOWSystem>();
fog.worldWidth = fog.worldHeight = fog.textureWidth = fog.textureHeight = size;
// The benchmark runs every step itself; the worker stays idle.
fog.enableSystem = false;
fogObject.SetActive(true);

var random = new Random(1234);
var revealers = new List<IFOWRevealer>();
for (int i = 0; i < revealerCount; i++)
{
    var eye = new GameObject($"Eye {i}").AddComponent<FOWRadiusRevealer>();
    eye.mode = FOWRadiusRevealer.CoordMode.XY;
    eye.radius = radius;
    eye.transform.position = new Vector3((float)random.NextDouble() * size, (float)random.NextDouble() * size, 0f);
    revealers.Add(eye);
}
Engine.Step(1f / 60f);

var reference = new ReferenceStep(size, revealers);
// Warm up both (JIT, caches), then measure in alternating rounds.
for (int i = 0; i < 20; i++)
{
    fog.UpdateBuffer();
    reference.Run(0.5f);
}
const int rounds = 3;
double fogMs = 0, referenceMs = 0;
var watch = new Stopwatch();
for (int round = 0; round < rounds; round++)
{
    watch.Restart();
    for (int i = 0; i < steps / rounds; i++)
    {
        fog.mBlendFactor = 0.5f;
        fog.UpdateBuffer();
    }
    fogMs += watch.Elapsed.TotalMilliseconds / steps;
    watch.Restart();
    for (int i = 0; i < steps / rounds; i++)
    {
        reference.Run(0.5f);
    }
    referenceMs += watch.Elapsed.TotalMilliseconds / steps;
}
fog.Dispose();

Console.WriteLine($"fog benchmark: {size}x{size} cells and pixels, {revealerCount} revealers of radius {radius}, {steps} steps per loop, {Environment.ProcessorCount} cores");
Console.WriteLine("| fog system ms/step | plain single-pass loop ms/step | fog / plain |");
Console.WriteLine("|---:|---:|---:|");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {fogMs:F3} | {referenceMs:F3} | {fogMs / referenceMs:F2} |"));
