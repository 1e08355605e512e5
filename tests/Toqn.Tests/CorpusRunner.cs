using Toqn.Vm.Programs;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Tests;

/// <summary>Runs one corpus program: loads it, then runs its timers and routines on a virtual clock
/// until nothing is left. Output lines and the first error are collected.</summary>
internal static class CorpusRunner
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "corpus");

    public sealed record Result(List<string> Output, ScriptException? Error);

    public static Result Run(string relativePath, long budget, Action<Machine>? setup = null)
    {
        var vm = new Machine(new ProgramSource(Root, []));
        vm.BudgetLimit = budget;
        var output = new List<string>();
        ScriptException? error = null;
        vm.Log = (level, text) => output.Add(text);
        vm.UnhandledError = e => error ??= e;
        double clock = 0;
        vm.Scheduler.Clock = () => clock;
        setup?.Invoke(vm);
        try
        {
            vm.LoadProgram("/" + relativePath.Replace('\\', '/'));
            for (int i = 0; i < 10_000 && error is null && vm.Scheduler.NextDue is { } due; i++)
            {
                clock = Math.Max(clock, due);
                vm.RunSlice(10_000);
            }
        }
        catch (ScriptException e)
        {
            error ??= e;
        }
        return new Result(output, error);
    }
}
