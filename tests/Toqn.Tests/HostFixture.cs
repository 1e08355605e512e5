/*
 * Gives scripts a small set of native classes backed by C# state, and records which host ids the
 * machine releases. Attach must run before the script that uses the classes is loaded: it defines
 * them on the machine's Host, numbers each member, and installs Entry as the callback. A script
 * call then arrives in Entry with the member's number and the object's id; Entry reads arguments
 * through Arg, updates the counters and answers with a HostCallResult code, pushing a value first
 * when there is one.
 */
using Toqn.Vm.Hosting;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Tests;

/// <summary>A small host for the host/ corpus: a root class, a Counter class with a constructor,
/// properties, an event, out and ref arguments and a failing member, an enum and a bound Vector3.</summary>
internal sealed class HostFixture
{
    private readonly Machine _vm;
    private readonly Dictionary<long, long> _counters = [];
    /// <summary>
    /// One list serves all counters of the fixture, so Fire on any of them calls each handler
    /// added.
    /// </summary>
    private readonly List<Value> _handlers = [];
    /// <summary>
    /// The first Counter gets id 1024 and the next 1025; EmbeddingTests relies on these numbers.
    /// </summary>
    private long _nextId = 1024;

    public const int RootId = HostBindings.RootClassId;
    public const int CounterId = 200;
    public List<long> Released { get; } = [];

    private HostFixture(Machine vm) => _vm = vm;

    public static HostFixture Attach(Machine vm)
    {
        var host = new HostFixture(vm);
        var b = vm.Host;
        b.DefineClass(vm, RootId, "/wrapper/KilnClass.qn", "KilnObject", -1);
        b.AddFunction(RootId, "GetId", 30, false);
        b.FinishClass(RootId);
        // The root class is finished first because Counter names it as its base. The numbers given
        // to members here must match the cases in Entry.
        b.DefineClass(vm, CounterId, "/wrapper/W_Counter.qn", "Counter", RootId);
        b.AddConstructor(CounterId, 16);
        b.AddFunction(CounterId, "Add", 17, false);
        b.AddFunction(CounterId, "get_Value", 18, false);
        b.AddFunction(CounterId, "set_Value", 19, false);
        b.AddFunction(CounterId, "TryParse", 21, true);
        b.AddFunction(CounterId, "Fail", 22, true);
        b.AddFunction(CounterId, "add_Changed", 23, false);
        b.AddFunction(CounterId, "remove_Changed", 24, false);
        b.AddFunction(CounterId, "Twice", 25, true);
        b.AddFunction(CounterId, "Fire", 26, false);
        b.AddFunction(CounterId, "CallBack", 27, true);
        b.FinishClass(CounterId);
        b.DefineEnum(vm, "/wrapper/W_Mode.qn", "Mode", [new("Off", 0), new("On", 1), new("Blink", 5)]);
        // The script source must be there under this path and class name for BindStruct below to
        // refer to.
        vm.AddSource("/toqn/value_struct/W_Vector3.qn", """
            class Vector3 {
                fn length() { return sqrt(this.x * this.x + this.y * this.y + this.z * this.z) }
                fn scaled(k) { return this * k }
                fn flipped() { return Vector3(-this.x, -this.y, -this.z) }
                static fn up() { return Vector3(0, 1, 0) }
            }
            """);
        b.BindStruct(StructKind.Vector3, "/toqn/value_struct/W_Vector3.qn", "Vector3");
        b.Entry = host.Entry;
        b.Released = id => host.Released.Add(id);
        return host;
    }

    /// <summary>
    /// Script arguments start at index 2 for the constructor and for members registered with false,
    /// and at index 1 for those registered with true.
    /// </summary>
    private Value Arg(int index) => _vm.Host.Argument(index);

    /// <summary>
    /// The code alone carries no value: it tells the machine that the result has been put in
    /// Pushed.
    /// </summary>
    private int Return(in Value v)
    {
        _vm.Host.Pushed.Add(v);
        return HostCallResult.Value;
    }

    private int Entry(int slot, long hostId, short argc)
    {
        switch (slot)
        {
            case 16:
                {
                    long id = _nextId++;
                    // Counter(5) starts at 5, and Counter() starts at 0 without reading an
                    // argument.
                    _counters[id] = argc > 0 ? Arg(2).AsInt : 0;
                    return Return(Value.Int(id));
                }
            case 17:
                _counters[hostId] += Arg(2).AsInt;
                return Return(Value.Int(_counters[hostId]));
            case 18: return Return(Value.Int(_counters[hostId]));
            case 19:
                _counters[hostId] = Arg(2).AsInt;
                return HostCallResult.Nil;
            case 21:
                {
                    // The parsed number goes out through the reference and success through the
                    // result: "12" sets 12 and returns true, while "abc" sets nil and returns
                    // false.
                    bool ok = long.TryParse(Arg(1).AsString, out long n);
                    _vm.Host.SetRef(Arg(2), ok ? Value.Int(n) : Value.Nil);
                    return Return(Value.Bool(ok));
                }
            case 22:
                // The failure is signalled by the traced error and the result code, so no C#
                // exception crosses the call.
                _vm.Host.TraceError("host says no: " + ValueFormatter.ToText(Arg(1)));
                return HostCallResult.Traced;
            case 23:
                _handlers.Add(Arg(2));
                return HostCallResult.Nil;
            case 24:
                _handlers.Remove(Arg(2));
                return HostCallResult.Nil;
            case 25:
                {
                    var cell = (RefCell)Arg(1).Obj!;
                    _vm.Host.SetRef(Arg(1), Value.Int(cell.Value.AsInt * 2));
                    return HostCallResult.Nil;
                }
            case 26:
                // Iterates over a copy because a handler may add or remove handlers, and changing
                // the list during its own enumeration would throw.
                foreach (var h in _handlers.ToArray()) _vm.Call(h, [Value.Int(_counters[hostId])]);
                return HostCallResult.Nil;
            case 27:
                // Calls back into script; a failure there comes back as the VM's own last error.
                if (!_vm.TryCall(Arg(1), [Value.Int(7)], out var result)) return HostCallResult.NestedFailure;
                return Return(result);
            case 30: return Return(Value.Int(hostId));
            default: return -5;
        }
    }
}
