using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    /// <summary>Runs due timers and routines for at most about <paramref name="maxMilliseconds"/>.</summary>
    public void RunSlice(int maxMilliseconds)
    {
        _looped = true;
        if (_entryDepth == 0)
        {
            // Values left above the top by deep calls would keep host objects from being released.
            var f = MainFiber;
            Array.Clear(f.Stack, f.Sp, f.Stack.Length - f.Sp);
        }
        Scheduler.RunSlice(maxMilliseconds);
    }

    /// <summary>Resumes (or starts) a routine fiber as an entry of its own.</summary>
    internal void RunEntry(Fiber fiber) => Enter(fiber, 0, static (vm, f, in _) => vm.Run(f, 0), resumable: true);

    internal void RunCallback(in Value fn) => Call(fn, []);

    /// <summary>A failure nobody called for (a timer, a routine): logged as an error and kept as the last error.</summary>
    internal void ReportError(ScriptException e)
    {
        LastError = e.FullText;
        if (UnhandledError is { } handler) handler(e);
        else Log(2, e.FullText);
    }

    /// <summary>Receives failures of timers and routines; by default they are logged as errors.</summary>
    public Action<ScriptException>? UnhandledError { get; set; }

    /// <summary>The function named <paramref name="name"/> of a static object or instance: a method bound
    /// to the instance, or a field holding a function; null when there is none.</summary>
    public Value? FindFunction(in Value obj, string name)
    {
        if (obj.Obj is not ScriptInstance inst) return null;
        if (inst.Class.Methods.TryGetValue(name, out var m)) return Value.Fn(new BoundMethod(obj, m));
        if (inst.Class.FieldIndex.TryGetValue(name, out int i) && inst.Fields[i].Tag == ValueTag.Function) return inst.Fields[i];
        return null;
    }

    private int _snippets;
    private ScriptProgram? _lastSnippet;

    /// <summary>Runs statements typed at a console: each snippet is a program of its own that also sees
    /// the names earlier snippets declared.</summary>
    public void Evaluate(string statements)
    {
        string path = $"/console/{++_snippets}.qn";
        var program = GetOrCreateProgram(path);
        if (_lastSnippet is { } last)
        {
            foreach (var kv in last.Imported) program.Imported[kv.Key] = kv.Value;
            var names = last.Static.Class.FieldNames;
            for (int i = 1; i < names.Length; i++) program.Imported[names[i]] = last.Static.Fields[i];
        }
        Source.AddMemory(path, statements);
        try
        {
            LoadProgram(path);
        }
        finally
        {
            if (program.Static is not null) _lastSnippet = program;
        }
    }

    /// <summary>Stops everything: timers, routines, pinned handles; tells the host about every host id of
    /// <paramref name="minHostId"/> and up still held.</summary>
    public void Shutdown(long minHostId)
    {
        if (_entryDepth > 0) throw new ScriptException("cannot shut the machine down while script code runs");
        Scheduler.Clear();
        Host.Handles.Clear();
        Array.Clear(MainFiber.Stack);
        Host.ReleaseAll(minHostId);
    }
}
