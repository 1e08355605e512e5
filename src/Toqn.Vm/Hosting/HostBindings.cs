using System.Runtime.CompilerServices;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Hosting;

/// <summary>
/// Everything between the VM and its host: host classes and enums, the entry hook and the host call in
/// progress, the values the host pushed, host-object proxies and their release, pinned handles and the
/// value structs' script classes.
/// </summary>
internal sealed unsafe class HostBindings
{
    /// <summary>Proxies of class −1 report the root class, never 0 (which matches every parameter).</summary>
    public const int RootClassId = 192;

    private readonly Dictionary<int, HostClass> _classes = [];
    private readonly Dictionary<short, EnumType> _enums = [];
    private readonly Dictionary<long, WeakReference<HostProxy>> _proxies = [];
    private readonly Dictionary<StructKind, (string Program, string Class)> _structBindings = [];
    private readonly Dictionary<StructKind, ScriptClass> _structClasses = [];
    private readonly List<HostCall> _calls = [];
    private int _callDepth;
    private short _nextEnumId = 1;

    /// <summary>The host's entry hook; setting it drops a pointer given by <see cref="SetEntry"/>.</summary>
    public HostEntry? Entry
    {
        get => _entry;
        set
        {
            _entry = value;
            _entryFunction = null;
        }
    }

    private HostEntry? _entry;
    // The same hook as a plain function when the host gave one: every bound call goes through it, and a
    // delegate costs a call of its own on top.
    private delegate* managed<int, long, short, int> _entryFunction;

    /// <summary>Sets the entry hook, with <paramref name="function"/> doing the same as <paramref name="entry"/>.</summary>
    public void SetEntry(HostEntry entry, delegate* managed<int, long, short, int> function)
    {
        _entry = entry;
        _entryFunction = function;
    }

    /// <summary>Told once per host id when no script value refers to it any more.</summary>
    public Action<long>? Released { get; set; }

    /// <summary>Values the host pushed (its cells); trimmed back after every host call.</summary>
    public List<Value> Pushed { get; } = [];

    public HandleTable Handles { get; } = new();

    /// <summary>The fixed return cell: result of calls and loads, scratch cell of the host.</summary>
    public Value ReturnCell { get; set; }

    /// <summary>Pushes a value for the host; returns its index in <see cref="Pushed"/>.</summary>
    public int Push(in Value v)
    {
        Pushed.Add(v);
        return Pushed.Count - 1;
    }

    /// <summary>Drops the last <paramref name="count"/> pushed values (never the return cell), no further
    /// back than the start of the host call in progress.</summary>
    public void Pop(int count)
    {
        int floor = CurrentCall?.PushedBase ?? 0;
        int n = Math.Clamp(count, 0, Pushed.Count - floor);
        Pushed.RemoveRange(Pushed.Count - n, n);
    }

    public HostCall? CurrentCall { get; private set; }

    // ---- classes ----

    public HostClass DefineClass(Machine vm, int id, string program, string name, int baseId)
    {
        if (string.IsNullOrEmpty(name) || !IsIdentifier(name)) throw new ScriptException($"illegal class name '{name}'");
        HostClass? baseClass = null;
        if (baseId >= 0 && !_classes.TryGetValue(baseId, out baseClass)) throw new ScriptException($"base class {baseId} is not defined");
        var cls = new HostClass(id, program, name, baseClass);
        _classes[id] = cls;
        string path = Programs.ProgramSource.Normalize(program);
        vm.GetOrCreateProgram(path).HostDefined[name] = Value.ClassOf(cls);
        vm.SetGlobal(name, Value.ClassOf(cls));
        return cls;
    }

    public HostClass? GetClass(int id) => _classes.GetValueOrDefault(id);

    public HostClass RequireClass(int id) =>
        _classes.TryGetValue(id, out var c) ? c : throw new ScriptException($"class {id} is not defined");

    public void AddFunction(int classId, string name, int slot, bool isStatic)
    {
        var cls = RequireClass(classId);
        var fn = new HostFunction(cls, name, slot, isStatic);
        if (isStatic) cls.StaticMembers[name] = fn;
        else cls.InstanceMembers[name] = fn;
    }

    public void AddConstructor(int classId, int slot)
    {
        var cls = RequireClass(classId);
        cls.Constructor = new HostFunction(cls, cls.Name, slot, true, true);
    }

    public void FinishClass(int classId) => RequireClass(classId).Finished = true;

    /// <summary>Looks a member up along the base chain.</summary>
    public HostFunction? FindMember(HostClass? cls, string name, bool isStatic)
    {
        for (var c = cls; c is not null; c = c.Base)
        {
            var table = isStatic ? c.StaticMembers : c.InstanceMembers;
            if (table.TryGetValue(name, out var fn)) return fn;
        }
        return null;
    }

    private static bool IsIdentifier(string s)
    {
        if (!(char.IsAsciiLetter(s[0]) || s[0] == '_')) return false;
        foreach (char c in s) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    // ---- enums and structs ----

    public EnumType DefineEnum(Machine vm, string program, string name, IEnumerable<KeyValuePair<string, long>> members)
    {
        if (string.IsNullOrEmpty(name) || !IsIdentifier(name)) throw new ScriptException($"illegal enum name '{name}'");
        if (_nextEnumId == short.MaxValue) throw new ScriptException("too many enums");
        var e = new EnumType(_nextEnumId++, name, program);
        foreach (var kv in members) e.Members[kv.Key] = kv.Value;
        _enums[e.Id] = e;
        vm.GetOrCreateProgram(Programs.ProgramSource.Normalize(program)).HostDefined[name] = Value.ClassOf(e);
        vm.SetGlobal(name, Value.ClassOf(e));
        return e;
    }

    public EnumType? GetEnum(short id) => _enums.GetValueOrDefault(id);

    public void BindStruct(StructKind kind, string program, string className)
    {
        _structBindings[kind] = (program, className);
        _structClasses.Remove(kind);
    }

    /// <summary>The struct kind bound to class <paramref name="className"/> of <paramref name="program"/>, if any.</summary>
    public StructKind? StructKindFor(string program, string className)
    {
        foreach (var kv in _structBindings)
        {
            if (kv.Value.Class == className && Programs.ProgramSource.Normalize(kv.Value.Program) == program) return kv.Key;
        }
        return null;
    }

    /// <summary>The script class whose methods apply to a struct kind; its program loads on first use.</summary>
    public ScriptClass? StructClass(Machine vm, StructKind kind)
    {
        if (_structClasses.TryGetValue(kind, out var cls)) return cls;
        if (!_structBindings.TryGetValue(kind, out var binding)) return null;
        var program = vm.LoadProgram(binding.Program);
        var inst = (ScriptInstance)program.Obj!;
        if (!inst.Class.FieldIndex.TryGetValue(binding.Class, out int i) || inst.Fields[i].Obj is not ScriptClass found)
            throw new ScriptException($"program {binding.Program} has no class '{binding.Class}' for {kind}");
        _structClasses[kind] = found;
        return found;
    }

    // ---- calls ----

    public Value CallStatic(Machine vm, HostFunction fn, ReadOnlySpan<Value> args)
    {
        var call = BeginCall(fn);
        call.Start(fn, default, false, args, Pushed.Count);
        return Dispatch(vm, call, -1, args.Length);
    }

    /// <summary>A static member called from the interpreter: its <paramref name="argc"/> arguments are read
    /// where they lie, <paramref name="values"/> from <paramref name="first"/>.</summary>
    public Value CallStatic(Machine vm, HostFunction fn, Value[] values, int first, int argc)
    {
        var call = BeginCall(fn);
        call.Start(fn, values, first, argc, Pushed.Count);
        return Dispatch(vm, call, -1, argc);
    }

    public Value CallInstance(Machine vm, HostFunction fn, in Value receiver, ReadOnlySpan<Value> args)
    {
        long id = HostIdOf(fn, receiver);
        var call = BeginCall(fn);
        call.Start(fn, receiver, true, args, Pushed.Count);
        return Dispatch(vm, call, id, args.Length);
    }

    /// <summary>An instance member called from the interpreter: the receiver at <paramref name="slot"/> of
    /// <paramref name="values"/>, its <paramref name="argc"/> arguments above it, all read where they lie.</summary>
    public Value CallInstance(Machine vm, HostFunction fn, Value[] values, int slot, int argc)
    {
        long id = HostIdOf(fn, values[slot]);
        var call = BeginCall(fn);
        call.Start(fn, values, slot, argc + 1, Pushed.Count);
        return Dispatch(vm, call, id, argc);
    }

    private static long HostIdOf(HostFunction fn, in Value receiver) =>
        receiver.Obj is HostProxy p ? p.HostId : throw new ScriptException($"{fn.Name} needs a host object, not {TypeNames.Of(receiver)}");

    /// <summary>Calls the constructor of <paramref name="cls"/>; the class value at <paramref name="slot"/>
    /// of <paramref name="values"/> is the host's first argument, the call's <paramref name="argc"/> follow.
    /// A class that registered none has none: a base's constructor would make an object of the base under
    /// this class's id, which every member of the class then refuses.</summary>
    public Value Construct(Machine vm, HostClass cls, Value[] values, int slot, int argc)
    {
        var ctor = cls.Constructor ?? throw new ScriptException($"class {cls.Name} has no constructor");
        var call = BeginCall(ctor);
        call.Start(ctor, values, slot, argc + 1, Pushed.Count);
        var handle = Dispatch(vm, call, -1, argc);
        if (handle.Tag == ValueTag.Host) return handle;
        if (!handle.IsInt || handle.AsInt == 0) throw new ScriptException($"constructor of {cls.Name} returned no object");
        return Proxy(handle.AsInt, cls.Id);
    }

    /// <summary>host_static(slot, ...): one of the host's reserved static slots.</summary>
    public Value CallSlot(Machine vm, int slot, ReadOnlySpan<Value> args) =>
        CallStatic(vm, new HostFunction(null, $"host_static({slot})", slot, true), args);

    private HostCall BeginCall(HostFunction fn)
    {
        if (Entry is null) throw new ScriptException($"{fn.Name}: no host is attached");
        if (_callDepth == _calls.Count) _calls.Add(new HostCall());
        return _calls[_callDepth];
    }

    /// <summary>Runs the call <see cref="BeginCall"/> prepared: the host's entry, then its result.</summary>
    /// <remarks>Every bound call passes here. No finally: the host's failures pass through a catch that ends the call
    /// and throws on, so the common path keeps its state in registers; the failed codes' messages are out of line.</remarks>
    private Value Dispatch(Machine vm, HostCall call, long hostId, int argc)
    {
        var fn = call.Function;
        _callDepth++;
        var outer = CurrentCall;
        CurrentCall = call;
        int code;
        try
        {
            code = _entryFunction != null ? _entryFunction(fn.Slot, hostId, (short)argc) : _entry!(fn.Slot, hostId, (short)argc);
        }
        catch (Exception e)
        {
            EndCall(call, outer);
            if (e is ScriptException or HostPassthroughException) throw;
            throw new HostPassthroughException(e);
        }
        if (code == HostCallResult.Value)
        {
            Value result = Pushed.Count > call.PushedBase ? Pushed[call.PushedBase] : Value.Nil;
            EndCall(call, outer);
            vm.AfterHostCall();
            return result;
        }
        string? traced = call.TracedError;
        EndCall(call, outer);
        vm.AfterHostCall();
        return code == HostCallResult.Nil ? Value.Nil : throw Failed(vm, fn, code, traced);
    }

    private void EndCall(HostCall call, HostCall? outer)
    {
        call.End();
        _callDepth--;
        CurrentCall = outer;
        int extra = Pushed.Count - call.PushedBase;
        if (extra == 1) Pushed.RemoveAt(call.PushedBase);
        else if (extra > 1) Pushed.RemoveRange(call.PushedBase, extra);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ScriptException Failed(Machine vm, HostFunction fn, int code, string? traced) => code switch
    {
        HostCallResult.Traced => new ScriptException(traced ?? $"{fn.Name} failed"),
        HostCallResult.NestedFailure => new ScriptException(string.IsNullOrEmpty(vm.LastError) ? $"{fn.Name} failed" : vm.LastError),
        _ => new ScriptException($"{fn.Name} failed with code {code}"),
    };

    /// <summary>Argument <paramref name="index"/> (from 1) of the host call in progress, or nil.</summary>
    public Value Argument(int index)
    {
        var call = CurrentCall;
        if (call is null || index < 1 || index > call.ArgumentCount) return Value.Nil;
        return call[index];
    }

    public void TraceError(string message)
    {
        if (CurrentCall is { } call) call.TracedError = message;
    }

    /// <summary>Writes through an out or ref argument; the caller's variable gets it when the call returns.</summary>
    public bool SetRef(in Value cell, in Value value)
    {
        if (cell.Obj is not RefCell rc) return false;
        rc.Value = value;
        rc.Written = true;
        return true;
    }

    // ---- proxies ----

    public Value Proxy(long hostId, int classId)
    {
        if (_proxies.TryGetValue(hostId, out var weak) && weak.TryGetTarget(out var existing)) return Value.HostOf(existing);
        var cls = GetClass(classId < 0 ? RootClassId : classId);
        var proxy = new HostProxy(cls, classId < 0 ? RootClassId : classId, hostId);
        _proxies[hostId] = new WeakReference<HostProxy>(proxy);
        return Value.HostOf(proxy);
    }

    public int LiveProxyCount => _proxies.Count;

    /// <summary>Tells the host about every id no script value refers to any more.</summary>
    public int ReleaseUnreferenced()
    {
        List<long>? dead = null;
        foreach (var kv in _proxies) if (!kv.Value.TryGetTarget(out _)) (dead ??= []).Add(kv.Key);
        if (dead is null) return 0;
        foreach (long id in dead)
        {
            _proxies.Remove(id);
            Released?.Invoke(id);
        }
        return dead.Count;
    }

    /// <summary>At shutdown: releases every id still held that is at least <paramref name="minId"/>.</summary>
    public void ReleaseAll(long minId)
    {
        var ids = _proxies.Keys.Where(id => id >= minId).ToList();
        _proxies.Clear();
        foreach (long id in ids) Released?.Invoke(id);
    }
}
