using System.Globalization;
using System.Text;
using Toqn.Vm.Programs;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

// toqn-cli FILE.qn [--budget N] [--deadline MS] [--memory-cap MB] [--disasm]: runs (or lists) a program,
// then its timers and routines on a virtual clock until idle.
const string usage = "usage: toqn-cli FILE.qn [--budget N] [--deadline MS] [--memory-cap MB] [--disasm]";
// Slices that run while the virtual clock stands still: timers that re-arm themselves with no delay.
const int maxSlicesAtOneTime = 100_000;

if (args.Length == 0)
{
    Console.Error.WriteLine(usage);
    return 2;
}
string file = Path.GetFullPath(args[0]);
var vm = new Machine(new ProgramSource(Path.GetDirectoryName(file), []));
for (int i = 1; i < args.Length; i++)
{
    if (args[i] == "--disasm") continue;
    long? number = i + 1 < args.Length && long.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : null;
    switch (args[i])
    {
        case "--budget" when number is { } budget: vm.BudgetLimit = budget; break;
        case "--deadline" when number is { } ms: vm.EntryTimeLimit = ms == 0 ? null : TimeSpan.FromMilliseconds(ms); break;
        case "--memory-cap" when number is { } mb and > 0 and < 1L << 40: vm.MemoryCap = mb << 20; break;
        default:
            Console.Error.WriteLine($"toqn-cli: cannot read '{args[i]}'\n{usage}");
            return 2;
    }
    i++;
}
if (args.Contains("--disasm"))
{
    Console.Write(vm.Disassemble("/" + Path.GetFileName(file), File.ReadAllText(file)));
    return 0;
}
// Said outright, the console skips finding the encoding from the locale's name, which alone loaded the
// culture data at the first print; a script's text goes out as UTF-8 under any locale.
Console.OutputEncoding = new UTF8Encoding(false);
vm.Log = (level, text) => (level == 0 ? Console.Out : Console.Error).WriteLine(text);
ScriptException? failed = null;
vm.UnhandledError = e => failed ??= e;
// The virtual clock runs from the start, so timers set at the top level count from 0 too.
var clock = 0.0;
vm.Scheduler.Clock = () => clock;
try
{
    vm.LoadProgram("/" + Path.GetFileName(file));
    int slicesAtThisTime = 0;
    while (failed is null && vm.Scheduler.NextDue is { } due)
    {
        slicesAtThisTime = due > clock ? 0 : slicesAtThisTime + 1;
        if (slicesAtThisTime > maxSlicesAtOneTime)
            throw new ScriptException($"timers keep re-arming at {clock.ToString(CultureInfo.InvariantCulture)} s without the clock moving (after(0, ...) that sets itself again?)");
        clock = Math.Max(clock, due);
        vm.RunSlice(int.MaxValue);
    }
    if (failed is not null) throw failed;
    return 0;
}
catch (ScriptException e)
{
    Console.Error.WriteLine(e.FullText);
    return 1;
}
