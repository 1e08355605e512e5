using System.Globalization;
using static Kiln.StartupBench.WholeProcess;

// kiln-startup-bench [--runs N]: whole-process start-up, as a user meets it: an empty console program,
// toqn-cli running a one-line program, and the headless player up to its first frame (--frames 1), offline
// and as the default run (its own remote side), each built in Release beside this bench. Runs take turns;
// the median of N each is reported, with the spread (lowest and highest).
int runs = 11;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--runs") runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
}

string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
string Built(string project, string dll) => Path.Combine(repo, project, "bin/Release/net10.0", dll);
string script = Path.Combine(Path.GetTempPath(), "kiln-startup-print1.qn");
File.WriteAllText(script, "print(1)\n");
string data = Path.Combine(Path.GetTempPath(), "kiln-startup-data");
string defaultData = Path.Combine(Path.GetTempPath(), "kiln-startup-data-default");

var programs = new (string Name, string Dll, string[] Args)[]
{
    ("empty console", Built("bench/Kiln.StartupBench/Empty", "kiln-empty-console.dll"), []),
    ("toqn-cli print(1)", Built("src/Toqn.Cli", "toqn-cli.dll"), [script]),
    ("player first frame", Built("src/Kiln.Player", "kiln-player.dll"), ["--headless", "--frames", "1", "--offline", "--data", data]),
    ("player default run", Built("src/Kiln.Player", "kiln-player.dll"), ["--headless", "--frames", "1", "--data", defaultData]),
};
var times = programs.Select(_ => new List<double>()).ToArray();
for (int k = 0; k < programs.Length; k++) Run(programs[k].Dll, programs[k].Args);
for (int r = 0; r < runs; r++)
{
    for (int k = 0; k < programs.Length; k++)
    {
        times[k].Add(Run(programs[k].Dll, programs[k].Args).Ms);
    }
}

Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {CpuModel()}, .NET {Environment.Version}; load average {LoadAverage()}; median of {runs} runs each");
Console.WriteLine($"{"program",-20} {"ms",8} {"x empty",8} {"lowest",8} {"highest",8}");
double empty = Median(times[0]);
for (int k = 0; k < programs.Length; k++)
    Console.WriteLine($"{programs[k].Name,-20} {Median(times[k]),8:F1} {Median(times[k]) / empty,8:F2} {times[k].Min(),8:F1} {times[k].Max(),8:F1}");
return 0;

// Start-up figures move with the machine's load: the line that reports them says what it was.
static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

static string CpuModel() =>
    File.Exists("/proc/cpuinfo") ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? "unknown CPU" : "unknown CPU";
