using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>
/// Where the machine's log lines go once a host started it: the console, as always, and for warnings and errors
/// (<c>log_warning</c>, <c>log_error</c>, failing timers and routines) the host's reserved log slot too, with the
/// script trace of where it was logged, so the host's own log sees script faults.
/// </summary>
internal static unsafe class HostLog
{
    public static void Attach(Machine vm) => vm.Log = (level, text) => Write(vm, level, text);

    private static void Write(Machine vm, int level, string text)
    {
        Console.WriteLine(text);
        if (level < 1 || Session.Entry == null) return;
        string trace = vm.TraceHere();
        string line = trace.Length == 0 ? text : text + "\n" + trace;
        try
        {
            vm.Host.CallSlot(vm, ReservedSlots.Log, [Value.Int(level), Value.Str(line)]);
        }
        catch (ScriptException)
        {
            // A host without the slot (or one whose log failed) still has the console line; logging never fails a script.
        }
    }
}
