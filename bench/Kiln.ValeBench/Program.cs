using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kiln.Player;
using Kiln.Player.Content;
using KilnEngine;
using KilnEngine.Rendering;
using toqn.runtime;

// kiln-vale-bench [--frames N] [--rounds N]: the host's cost of running the sample game's scripts. The packed game is
// started headless as the player starts it (boot, patches, title) up to its map scene: the 64x48 map with fog of
// war, the minimap camera drawing the whole map into its texture, 200 flowers and the HUD. A frame is one engine
// step, the frame list built (all the host does but the GPU's drawing). Three loops take turns on that scene:
// - scripts on, the hero standing: the scripts' per-frame work as it is while the player looks;
// - scripts on, the hero walking (held arrow keys, turning every 2 s): input, route, camera, fog, HUD, saves;
// - scripts off: the launcher disabled, so neither the update manager nor the machine's loop runs.
int frames = 600;
int rounds = 3;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames") { frames = int.Parse(args[++i], CultureInfo.InvariantCulture); }
    else if (args[i] == "--rounds") { rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); }
}

var data = Directory.CreateTempSubdirectory("kiln-vale-bench-");
string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
string packed = Path.Combine(repo, "src/Kiln.Player/bin/Release/net10.0/Packed");
var options = new PlayerOptions(Headless: true, Frames: 0, PackedPath: packed, DataPath: data.FullName);
var engine = PlayerEngineOptions.For(options, new ManualClock(), TextWriter.Null) with { ScreenWidth = 960, ScreenHeight = 540 };
Engine.Initialize(engine);
GestureInput.Initialized += () => GestureInput.SetInput(new GestureInput.SimulateInput());
var game = PackedGame.Start(options, engine.PackedPath!, out var problem) ?? throw new InvalidOperationException(problem);

const float frameSeconds = 1f / 60f;
void Step()
{
    Engine.Step(frameSeconds);
    NetworkSettle.Wait();
}

// The scripts' own account of where the game is ("" while the boot has not started the machine yet).
JsonElement Report()
{
    var text = QnVm.LoadStatic("/vale/probe.qn", null).Call("report", []) as string;
    return JsonDocument.Parse(text!).RootElement;
}

string State() => QnVm.State == ToQnState.STARTED ? Report().GetProperty("state").GetString()! : "";

void StepUntil(string state)
{
    for (int i = 0; i < 3000 && State() != state; i++)
    {
        Step();
        Thread.Sleep(1);
    }
    if (State() != state)
    {
        throw new InvalidOperationException($"the game did not reach its {state} screen");
    }
}

StepUntil("title");
// The title window loads after the state says "title"; Enter before it is shown does nothing.
for (int i = 0; i < 30; i++)
{
    Step();
}
InputEvents.PressKey(KeyCode.Return);
Step();
Step();
InputEvents.ReleaseKey(KeyCode.Return);
StepUntil("map");
var launcher = GameObject.Find("GameBoot")!.GetComponent<Client.Game.Launch.Launcher>()!;

int walked = 0;
// The median and mean frame of one loop; the scripts' keeps of the hero's place (every 5 s) show whether they ran.
(double Median, double Mean, int Keeps) Run(bool scripts, bool walking)
{
    int keeps = Report().GetProperty("saves").GetInt32();
    launcher.enabled = scripts;
    var times = new double[frames];
    for (int i = 0; i < frames; i++)
    {
        if (walking && walked % 120 == 0)
        {
            var (from, to) = walked / 120 % 2 == 0 ? (KeyCode.LeftArrow, KeyCode.RightArrow) : (KeyCode.RightArrow, KeyCode.LeftArrow);
            InputEvents.ReleaseKey(from);
            InputEvents.PressKey(to);
        }
        walked += walking ? 1 : 0;
        long start = Stopwatch.GetTimestamp();
        Step();
        times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    InputEvents.ReleaseKey(KeyCode.LeftArrow);
    InputEvents.ReleaseKey(KeyCode.RightArrow);
    launcher.enabled = true;
    Array.Sort(times);
    return (times[frames / 2], times.Average(), Report().GetProperty("saves").GetInt32() - keeps);
}

// Warm up each loop once, then measure in alternating rounds; each figure is the mean over the rounds.
Run(true, false);
Run(true, true);
Run(false, false);
var figures = new (string Name, bool Scripts, bool Walking, double Median, double Mean, int Keeps)[]
{
    ("scripts off", false, false, 0, 0, 0), ("scripts on, hero standing", true, false, 0, 0, 0), ("scripts on, hero walking", true, true, 0, 0, 0),
};
for (int round = 0; round < rounds; round++)
{
    for (int k = 0; k < figures.Length; k++)
    {
        var (median, mean, keeps) = Run(figures[k].Scripts, figures[k].Walking);
        figures[k] = figures[k] with { Median = figures[k].Median + median / rounds, Mean = figures[k].Mean + mean / rounds, Keeps = figures[k].Keeps + keeps };
    }
}
int items = SceneRenderer.Frame.Count;
int sprites = EngineObject.FindObjectsOfType<SpriteRenderer>().Length;

Console.WriteLine($"vale benchmark: the map scene, {sprites} sprite renderers, {items} draw items a frame, {frames} frames a loop, {rounds} rounds, {Environment.ProcessorCount} cores");
Console.WriteLine("| loop | median ms/frame | / scripts off | mean ms/frame | / scripts off | the scripts' keeps of the place |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|");
foreach (var f in figures)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {f.Name} | {f.Median:F3} | {f.Median / figures[0].Median:F2} | {f.Mean:F3} | {f.Mean / figures[0].Mean:F2} | {f.Keeps} |"));
}
game.Dispose();
data.Delete(recursive: true);
