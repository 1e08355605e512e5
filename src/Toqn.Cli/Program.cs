using System.Globalization;
using System.Text;
using Toqn.Cli;
using Toqn.Vm.Programs;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

// toqn-cli FILE.qn [--budget N] [--deadline MS] [--memory-cap MB] [--disasm]: runs (or lists) a program,
// then its timers and routines on a virtual clock until idle.
// Slices that run while the virtual clock stands still: timers that re-arm themselves with no delay.
const int maxSlicesAtOneTime = 100_000;

// Said outright, the console skips finding the encoding from the locale's name, which alone loaded the
// culture data at the first print; a script's text goes out as UTF-8 under any locale.
Console.OutputEncoding = new UTF8Encoding(false);
if (CliOptions.Read(args, out int exitCode) is not { } options)
{
    return exitCode;
}
string file = Path.GetFullPath(options.File);
var vm = new Machine(new ProgramSource(Path.GetDirectoryName(file), []));
if (options.Budget is { } budget) vm.BudgetLimit = budget;
if (options.DeadlineGiven) vm.EntryTimeLimit = options.Deadline;
if (options.MemoryCap is { } cap) vm.MemoryCap = cap;
if (options.Disassemble)
{
    Console.Write(vm.Disassemble("/" + Path.GetFileName(file), File.ReadAllText(file)));
    return 0;
}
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
