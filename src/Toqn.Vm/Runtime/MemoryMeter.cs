/*
 * Estimates how much memory a machine's values hold by walking the object graph from its roots.
 * Measure has the machine add its roots, then pops pending objects one by one; SizeOf returns an
 * object's own estimated bytes and, as a side effect, queues what it refers to. Backing arrays are
 * charged to their owner, never queued themselves. A meter serves one walk, since its seen set and
 * sum are not reset.
 */
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>Adds up the bytes of everything a machine's values reach (each object once), stopping as soon
/// as the sum passes a limit. The sizes are those of the 64-bit runtime's layouts, rounded up.</summary>
internal sealed class MemoryMeter
{
    private const long ObjectHeader = 16;
    private const long ArrayHeader = 24;
    private const long ValueSize = 24;

    /// <summary>
    /// Compares by identity, so two separate strings with equal text both count, and cycles end.
    /// </summary>
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// An explicit stack instead of recursion, so a long chain of script objects can't exhaust the
    /// C# stack.
    /// </summary>
    private readonly Stack<object> _pending = new();
    private long _bytes;

    /// <summary>
    /// A result above the limit is only a partial sum: the object that crossed it is counted whole,
    /// the rest still pending is not.
    /// </summary>
    public static long Measure(Machine vm, long limit)
    {
        var meter = new MemoryMeter();
        vm.AddMemoryRoots(meter);
        while (meter._bytes <= limit && meter._pending.TryPop(out var o)) meter._bytes += meter.SizeOf(o);
        return meter._bytes;
    }

    public void Add(in Value v)
    {
        // A value without an object costs nothing here; its slot is already charged to the array
        // holding it.
        if (v.Obj is { } o) Add(o);
    }

    public void Add(object? o)
    {
        // Marked when queued, not when popped, so an object reached twice before its turn is still
        // queued once.
        if (o is not null && _seen.Add(o)) _pending.Push(o);
    }

    public void AddAll(Value[] values, int count)
    {
        for (int i = 0; i < count; i++) Add(values[i]);
    }

    private void AddAll(IEnumerable<Value> values)
    {
        foreach (var v in values) Add(v);
    }

    private static long Values(int length) => ArrayHeader + ValueSize * length;

    private long SizeOf(object o)
    {
        switch (o)
        {
            case string s:
                return ObjectHeader + 8 + 2L * s.Length;
            case QnArray a:
                AddAll(a.Items, a.Count);
                // Charges the whole backing array though only Count items are walked: 3 items in 8
                // slots cost 32 + 24 + 24 * 8 = 248 bytes.
                return ObjectHeader + 16 + Values(a.Items.Length);
            case QnMap m:
                for (int i = 0; i < m.SlotCount; i++)
                {
                    if (!m.TryGetEntry(i, out var k, out var v)) continue;
                    Add(k);
                    Add(v);
                }
                return ObjectHeader + 24 + (m.Capacity == 0 ? 0 : 2 * ArrayHeader + (4L + QnMap.EntrySize) * m.Capacity);
            case ScriptInstance inst:
                Add(inst.Class);
                AddAll(inst.Fields, inst.Fields.Length);
                return ObjectHeader + 16 + Values(inst.Fields.Length);
            case Closure c:
                Add(c.Proto);
                Add(c.Owner);
                foreach (var uv in c.Upvalues) Add(uv);
                return ObjectHeader + 24 + ArrayHeader + 8L * c.Upvalues.Length;
            case Upvalue u:
                Add(u.Closed);
                return ObjectHeader + 48;
            case BoundMethod b:
                Add(b.Receiver);
                Add(b.Method);
                return ObjectHeader + 48;
            case RefCell r:
                Add(r.Value);
                return ObjectHeader + 32;
            case ScriptClass cls:
                Add(cls.Program);
                Add(cls.Initializer);
                Add(cls.Super);
                AddAll(cls.Methods.Values);
                AddAll(cls.Statics.Values);
                AddAll(cls.FieldDefaults, cls.FieldDefaults.Length);
                return ObjectHeader + 96 + 64L * (cls.FieldNames.Length + cls.Methods.Count + cls.Statics.Count);
            case ScriptProgram p:
                Add(p.Static);
                AddAll(p.Imported.Values);
                AddAll(p.HostDefined.Values);
                return ObjectHeader + 128;
            case FunctionProto f:
                Add(f.Program);
                AddAll(f.Constants, f.Constants.Length);
                return ObjectHeader + 96 + 2 * (ArrayHeader + 4L * f.Code.Length) + Values(f.Constants.Length) + 48L * f.Caches.Length;
            case Fiber fiber:
                // Walks the full stack, not just up to Sp, because stale slots above the top still
                // keep their objects alive.
                AddAll(fiber.Stack, fiber.Stack.Length);
                for (int i = 0; i < fiber.FrameCount; i++) Add(fiber.Frames[i].Closure);
                return ObjectHeader + 64 + Values(fiber.Stack.Length) + ArrayHeader + 24L * fiber.Frames.Length;
            case HostEvent e:
                Add(e.Target);
                return ObjectHeader + 32;
            case HostEventChange change:
                Add(change.Event);
                Add(change.Handler);
                return ObjectHeader + 40;
            default:
                // Structs, host proxies, enums, native and host functions: small and without script values.
                return ObjectHeader + 64;
        }
    }
}
