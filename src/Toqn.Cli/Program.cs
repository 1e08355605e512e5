using Toqn.Vm.Programs;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

// toqn-cli FILE.qn [--budget N] [--disasm]: runs (or lists) a program, then its timers and routines until idle.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: toqn-cli FILE.qn [--budget N] [--disasm]");
    return 2;
}
string file = Path.GetFullPath(args[0]);
var vm = new Machine(new ProgramSource(Path.GetDirectoryName(file), []));
for (int i = 1; i < args.Length - 1; i++)
{
    if (args[i] == "--budget" && long.TryParse(args[i + 1], out long budget)) vm.BudgetLimit = budget;
}
if (args.Contains("--disasm"))
{
    Console.Write(vm.Disassemble("/" + Path.GetFileName(file), File.ReadAllText(file)));
    return 0;
}
vm.Log = (level, text) => (level == 0 ? Console.Out : Console.Error).WriteLine(text);
try
{
    vm.LoadProgram("/" + Path.GetFileName(file));
    var clock = 0.0;
    vm.Scheduler.Clock = () => clock;
    while (vm.Scheduler.NextDue is { } due)
    {
        clock = Math.Max(clock, due);
        vm.RunSlice(int.MaxValue);
    }
    return 0;
}
catch (ScriptException e)
{
    Console.Error.WriteLine(e.FullText);
    return 1;
}
