using System.Globalization;
using Kiln.Bench;
using KilnEngine.Desktop;

// Renderer benchmark: the same sprites drawn by a raw raylib loop and through the engine, in one
// window, one run. Run under a display (xvfb-run -a -s "-screen 0 1280x800x24" ...).
int frames = 300;
int[] counts = [1000, 10000];
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames") { frames = int.Parse(args[++i], CultureInfo.InvariantCulture); }
    else if (args[i] == "--counts") { counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); }
}

const int width = 1280;
const int height = 720;
using var window = DesktopWindow.Open(new WindowOptions
{
    Width = width, Height = height, Title = "kiln-bench", Resizable = false, TargetFrameRate = 0, VerticalSync = false,
});
Console.WriteLine($"renderer benchmark: {frames} frames per loop, {window.Width}x{window.Height}, {Environment.ProcessorCount} cores");
Console.WriteLine("| sprites | raw raylib ms/frame | frame list only ms/frame | frame list / raw |");
Console.WriteLine("|---:|---:|---:|---:|");
foreach (int count in counts)
{
    var scene = new BenchScene(count, width, height);
    using var raw = new RawSpriteLoop(scene);
    using var list = new FrameListLoop(scene);
    // Warm up each loop (JIT, texture upload, driver caches), then measure in alternation so a
    // slow phase of the machine hits both alike.
    raw.Run(20);
    list.Run(20);
    double rawMs = 0, listMs = 0;
    const int rounds = 3;
    for (int round = 0; round < rounds; round++)
    {
        rawMs += raw.Run(frames / rounds);
        listMs += list.Run(frames / rounds);
    }
    rawMs /= rounds;
    listMs /= rounds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {count} | {rawMs:F2} | {listMs:F2} | {listMs / rawMs:F2} |"));
}
