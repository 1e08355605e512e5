using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Text;
using Toqn.Vm.Bytecode;
using Toqn.Vm.Compiling;
using Toqn.Vm.Hosting;
using Toqn.Vm.Library;
using Toqn.Vm.Programs;
using Toqn.Vm.Scheduling;
using Toqn.Vm.Syntax;
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>
/// One Qn virtual machine: programs, globals, the main fiber and routines, timers, host bindings.
/// Single-threaded. Every entry from the host (<see cref="Call"/>, <see cref="LoadProgram"/>,
/// <see cref="RunSlice"/>) runs under an instruction budget and turns every failure into a
/// <see cref="ScriptException"/> with a script stack trace.
/// </summary>
internal sealed partial class Machine
{
    private readonly Dictionary<string, Value> _globals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScriptProgram> _programs = new(StringComparer.Ordinal);
    private int _namesVersion = 1;
    private int _entryDepth;
    private int _runDepth;
    // The built-in method tables by value tag, held here: precompiled code reaches a static table through a
    // call into the runtime, and a cached built-in call looks its table up every time.
    private readonly Dictionary<string, NativeFunction>?[] _methodTables = BuiltinMethods.TablesByTag();
    private Fiber? _current;

    public Machine(ProgramSource? source = null)
    {
        Source = source ?? new ProgramSource(null, []);
        MainFiber = new Fiber();
        Scheduler = new Scheduler(this);
        Builtins.Register(this);
    }

    public ProgramSource Source { get; }

    /// <summary>The thread that made the machine; only it may enter.</summary>
    public int OwnerThreadId { get; } = Environment.CurrentManagedThreadId;

    public bool IsOwnerThread => Environment.CurrentManagedThreadId == OwnerThreadId;
    public Fiber MainFiber { get; }
    public Scheduler Scheduler { get; }
    /// <summary>Made at its first use: its tables cost a machine that never meets the host a noticeable
    /// part of its start.</summary>
    public HostBindings Host => _host ??= new();
    private HostBindings? _host;
    internal HostBindings? HostIfMade => _host;

    /// <summary>Where log, log_warning and log_error write (level 0, 1, 2).</summary>
    public Action<int, string> Log { get; set; } = (level, text) => Console.WriteLine(text);

    /// <summary>Message and stack trace of the last failed entry.</summary>
    public string LastError { get; set; } = "";

    internal Fiber CurrentFiber => _current ?? MainFiber;

    // ---- globals ----

    public void SetGlobal(string name, in Value value)
    {
        _globals[name] = value;
        _namesVersion++;
    }

    public bool TryGetGlobal(string name, out Value value) => _globals.TryGetValue(name, out value);

    public void DefineNative(string name, int minArgs, int maxArgs, NativeBody body) =>
        SetGlobal(name, Value.Fn(new NativeFunction(name, minArgs, maxArgs, body)));

    private Value ResolveName(ScriptProgram program, string name)
    {
        if (program.Imported.TryGetValue(name, out var v)) return v;
        if (program.HostDefined.TryGetValue(name, out v)) return v;
        if (_globals.TryGetValue(name, out v)) return v;
        throw new ScriptException($"undefined name '{name}'");
    }

    // ---- entries ----

    /// <summary>Calls a script value with arguments; the result, or a <see cref="ScriptException"/>.</summary>
    public Value Call(in Value callee, ReadOnlySpan<Value> args) =>
        Enter(CurrentFiber, new CallRequest(callee, args), static (vm, f, in call) => vm.Invoke(f, call));

    private Value Invoke(Fiber f, in CallRequest call)
    {
        int stopFrame = f.FrameCount;
        int baseSp = f.Sp;
        f.EnsureStack(baseSp + call.Args.Length + 8);
        f.Stack[f.Sp++] = call.Callee;
        foreach (var a in call.Args) f.Stack[f.Sp++] = a;
        if (CallValue(f, baseSp, call.Args.Length)) return Run(f, stopFrame);
        return f.Stack[baseSp];
    }

    /// <summary>Like <see cref="Call"/>, but a script error sets <see cref="LastError"/> and returns false.</summary>
    public bool TryCall(in Value callee, ReadOnlySpan<Value> args, out Value result)
    {
        try
        {
            result = Call(callee, args);
            return true;
        }
        catch (ScriptException e)
        {
            LastError = e.FullText;
            result = default;
            return false;
        }
    }

    private delegate Value EntryBody<TState>(Machine vm, Fiber f, in TState state) where TState : allows ref struct;

    /// <summary>One entry from the host into script code: a fresh budget at the outermost entry, the last
    /// error set when it fails, a host's own exception handed back as the host threw it, and the fiber's
    /// frames and stack top as they were before, however the entry ends (a routine keeps them: it may
    /// have suspended).</summary>
    private Value Enter<TState>(Fiber f, in TState state, EntryBody<TState> body, bool resumable = false, bool load = false) where TState : allows ref struct
    {
        int stopFrame = f.FrameCount;
        int baseSp = f.Sp;
        if (_entryDepth >= Limits.MaxReentry) throw new ScriptException("too many nested calls between host and script");
        if (_entryDepth == 0) StartBudget(load);
        _entryDepth++;
        try
        {
            return body(this, f, state);
        }
        catch (ScriptException e) when (RecordLastError(e))
        {
            throw;
        }
        catch (HostPassthroughException h) when (_entryDepth == 1)
        {
            Rethrow(h.Original);
            throw;
        }
        finally
        {
            if (!resumable)
            {
                f.Sp = baseSp;
                f.FrameCount = stopFrame;
            }
            _entryDepth--;
            if (_entryDepth == 0)
            {
                EndBudget();
                // Stale slots above the top would keep objects (and host proxies) alive.
                Array.Clear(f.Stack, f.Sp, Math.Min(f.Stack.Length, f.Sp + 64) - f.Sp);
            }
        }
    }

    /// <summary>Runs frames pushed on <paramref name="f"/> until it is back at <paramref name="stopFrame"/>,
    /// routing script errors (and any fault inside the VM or the library) to the innermost <c>try</c> of
    /// those frames. Every way back into the interpreter from C# comes through here, so here the nesting
    /// is bounded before the host's own stack runs out.</summary>
    internal Value Run(Fiber f, int stopFrame)
    {
        if (_runDepth >= Limits.MaxNestedRuns || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            Unwind(f, stopFrame);
            throw new ScriptException($"call depth exceeded (script code nested more than {Limits.MaxNestedRuns} times inside field initialisers, imports or callbacks)");
        }
        var previous = _current;
        _current = f;
        f.RunDepth++;
        _runDepth++;
        try
        {
            while (true)
            {
                Exception escaping;
                try
                {
                    return Execute(f, stopFrame);
                }
                catch (Exception thrown) when (thrown is not (HostPassthroughException or OutOfMemoryException))
                {
                    var e = thrown as ScriptException ?? new ScriptException($"internal error: {thrown.Message}") { IsInternalFault = true };
                    if (e.ScriptTrace is null) e.ScriptTrace = BuildTrace(f, stopFrame, e);
                    if (!e.Uncatchable && f.HandlerCount > 0 && f.Handlers[f.HandlerCount - 1].FrameCount > stopFrame)
                    {
                        // Throwing and catching costs far more than an instruction; the next slice takes it.
                        _budget -= Limits.ThrowCost;
                        var h = f.Handlers[--f.HandlerCount];
                        f.CloseUpvalues(h.Sp);
                        f.FrameCount = h.FrameCount;
                        f.Sp = h.Sp;
                        f.Stack[f.Sp++] = e.Payload;
                        f.Frames[h.FrameCount - 1].Ip = h.CatchIp;
                        continue;
                    }
                    Unwind(f, stopFrame);
                    escaping = e;
                }
                catch (Exception thrown)
                {
                    Unwind(f, stopFrame);
                    escaping = thrown;
                }
                // Thrown again only once out of the catch: a throw inside it would start from the top of
                // the stack the failed run left, and nested runs failing in turn would pile up their stacks.
                if (escaping is ScriptException) throw escaping;
                ExceptionDispatchInfo.Capture(escaping).Throw();
            }
        }
        finally
        {
            _runDepth--;
            f.RunDepth--;
            _current = previous;
        }
    }

    /// <summary>Sets the last error as a failing entry's exception passes by; never catches it.</summary>
    private bool RecordLastError(ScriptException e)
    {
        LastError = e.FullText;
        return false;
    }

    private static void Unwind(Fiber f, int stopFrame)
    {
        int bp = f.FrameCount > stopFrame ? f.Frames[stopFrame].Bp : f.Sp;
        f.CloseUpvalues(bp);
        while (f.HandlerCount > 0 && f.Handlers[f.HandlerCount - 1].FrameCount > stopFrame) f.HandlerCount--;
        f.FrameCount = stopFrame;
        f.Sp = bp;
    }

    private string BuildTrace(Fiber f, int stopFrame, ScriptException e)
    {
        var sb = new StringBuilder();
        for (int i = f.FrameCount - 1; i >= 0 && i >= stopFrame - 64; i--)
        {
            var frame = f.Frames[i];
            if (frame.Closure is null) continue;
            var p = frame.Closure.Proto;
            int line = p.LineAt(frame.Ip - 1);
            if (e.Path is null)
            {
                e.Path = p.Path;
                e.Line = line;
            }
            if (sb.Length > 0) sb.Append('\n');
            sb.Append("  at ").Append(p.Name).Append(" (").Append(p.Path).Append(':').Append(line).Append(')');
            if (f.FrameCount - i > 40)
            {
                sb.Append("\n  ...");
                break;
            }
        }
        return sb.ToString();
    }

    // ---- programs ----

    /// <summary>Loads (once) and returns the static object of the program at <paramref name="path"/>.</summary>
    public Value LoadProgram(string path, Value? parameter = null) =>
        Enter(CurrentFiber, (path, parameter), static (vm, f, in load) => Value.Object(vm.Load(load.path, load.parameter).Static), load: true);

    /// <summary>Compiles source text as the program at <paramref name="path"/> (replacing any source file).</summary>
    public Value CompileAndLoad(string path, string source, Value? parameter = null)
    {
        Source.AddMemory(ProgramSource.Normalize(path), source);
        return LoadProgram(path, parameter);
    }

    /// <summary>The bytecode listing of a program, without running it.</summary>
    public string Disassemble(string path, string source)
    {
        try
        {
            var (main, _) = Compiler.CompileProgram(ProgramSource.Normalize(path), source, new ScriptProgram(path));
            return Disassembler.Disassemble(main);
        }
        catch (CompileException ce)
        {
            throw new ScriptException($"compile error: {ce.Message}") { Path = ce.Path, Line = ce.Line, Column = ce.Column, IsCompileError = true };
        }
    }

    /// <summary>Registers source text for a program path without loading it.</summary>
    public void AddSource(string path, string source) => Source.AddMemory(ProgramSource.Normalize(path), source);

    internal ScriptProgram GetOrCreateProgram(string path)
    {
        if (!_programs.TryGetValue(path, out var program))
        {
            program = new ScriptProgram(path);
            _programs[path] = program;
        }
        return program;
    }

    private ScriptProgram Load(string rawPath, Value? parameter)
    {
        string path = ProgramSource.Normalize(rawPath);
        var program = GetOrCreateProgram(path);
        if (program.Loaded || program.Loading) return program;
        string? text;
        try
        {
            text = Source.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ScriptException($"cannot read program {path}: {e.Message}");
        }
        if (text is null)
        {
            if (program.HostDefined.Count == 0) throw new ScriptException($"program not found: {path}");
            text = "";
        }
        FunctionProto main;
        string[] names;
        try
        {
            (main, names) = Compiler.CompileProgram(path, text, program);
        }
        catch (CompileException ce)
        {
            throw new ScriptException($"compile error: {ce.Message}") { Path = ce.Path, Line = ce.Line, Column = ce.Column, ScriptTrace = "", IsCompileError = true };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of the compiler itself must still reach the host as a script error.
            throw new ScriptException($"compile error: {path}: internal compiler error: {e.Message}") { Path = path, ScriptTrace = "", IsCompileError = true, IsInternalFault = true };
        }
        main.Program = program;
        var shape = new ScriptClass(path, null, names, program) { IsProgramShape = true };
        program.Static = new ScriptInstance(shape);
        if (parameter is { } p) program.Static.Fields[0] = p;
        program.Loading = true;
        try
        {
            var f = CurrentFiber;
            var closure = new Closure(main, []);
            int stopFrame = f.FrameCount;
            f.EnsureStack(f.Sp + 1);
            f.Stack[f.Sp++] = Value.Fn(closure);
            PushFrame(f, closure, f.Sp - 1, false, 0);
            Run(f, stopFrame);
            program.Loaded = true;
        }
        finally
        {
            program.Loading = false;
        }
        return program;
    }

    private Value Import(ScriptProgram from, string path, bool bringClasses)
    {
        var program = Load(path, null);
        if (bringClasses)
        {
            var fields = program.Static.Fields;
            var names = program.Static.Class.FieldNames;
            for (int i = 0; i < names.Length; i++)
            {
                if (fields[i].Tag == ValueTag.Class) from.Imported[names[i]] = fields[i];
            }
            foreach (var kv in program.HostDefined) from.Imported[kv.Key] = kv.Value;
            _namesVersion++;
        }
        return Value.Object(program.Static);
    }

    internal static void Rethrow(Exception e) => ExceptionDispatchInfo.Capture(e).Throw();
}
