/*
 * Reads and writes members and elements of script values, steps for-in loops and joins string
 * parts, picking each path by the runtime type of the receiver. GetMember and SetMember try the
 * receiver kinds in order and fill the caller's inline cache only when they reach a field of a
 * script instance. PushThisFields and IncrementField are built on those two. Reading a host event
 * yields a HostEvent, and subscribing comes back through SetMember as a HostEventChange. Failed
 * lookups end in a ScriptException, which TryGetFunctionMember turns into "not found" for script
 * instances and classes. IterateNext keeps its loop state in stack slots, and work that grows with
 * the data is charged as it is done.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Toqn.Vm.Bytecode;
using Toqn.Vm.Library;
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    /// <summary>
    /// Resolves by the kind of object first and falls back to built-in methods for values that
    /// match no case. Reading can run host code, since a host getter is called here, and each
    /// method read makes a new BoundMethod that carries its receiver.
    /// </summary>
    private Value GetMember(in Value obj, string name, ref InlineCache ic)
    {
        switch (obj.Obj)
        {
            case ScriptInstance inst:
                // Fields are tried before methods, so a field hides a method of the same name.
                if (inst.Class.FieldIndex.TryGetValue(name, out int index))
                {
                    // The index comes from the class, not the instance, so it serves each instance
                    // of that class. A method found below leaves the cache as it was.
                    ic.Key = inst.Class;
                    ic.Index = index;
                    return inst.Fields[index];
                }
                if (inst.Class.Methods.TryGetValue(name, out var method)) return Value.Fn(new BoundMethod(obj, method));
                throw new ScriptException(inst.Class.IsProgramShape
                    ? $"program {inst.Class.Name} has no member '{name}'"
                    : $"{inst.Class.Name} has no member '{name}'");
            case ScriptClass cls:
                if (cls.Statics.TryGetValue(name, out var st)) return st;
                throw new ScriptException($"class {cls.Name} has no static member '{name}'");
            case EnumType e:
                if (e.Members.TryGetValue(name, out long m)) return Value.EnumOf(e, m);
                throw new ScriptException($"enum {e.Name} has no member '{name}'");
            case StructValue sv:
                {
                    // A negative index means there is no such field; the name is then looked up as
                    // a method bound to this struct value.
                    int i = sv.FieldIndex(name);
                    if (i >= 0) return sv.Get(i);
                    return Value.Fn(new BoundMethod(obj, StructMethod(sv, name)));
                }
            case HostProxy proxy:
                {
                    // The order decides what a name means: a property getter wins over a method,
                    // and a method over an event. An event has no value of its own, so the read
                    // gives a HostEvent holding receiver and name.
                    if (Host.FindMember(proxy.Class, "get_" + name, false) is { } getter)
                        return Host.CallInstance(this, getter, obj, []);
                    if (Host.FindMember(proxy.Class, name, false) is { } fn) return Value.Fn(new BoundMethod(obj, Value.Fn(fn)));
                    if (Host.FindMember(proxy.Class, "add_" + name, false) is not null) return Value.Object(new HostEvent(obj, name));
                    throw new ScriptException($"{TypeNames.Of(obj)} has no member '{name}'");
                }
            case HostClass hc:
                {
                    // Same order as for a proxy, but the last argument asks for static members and
                    // a function is returned unbound, as there is no receiver.
                    if (Host.FindMember(hc, "get_" + name, true) is { } getter) return Host.CallStatic(this, getter, []);
                    if (Host.FindMember(hc, name, true) is { } fn) return Value.Fn(fn);
                    if (Host.FindMember(hc, "add_" + name, true) is not null) return Value.Object(new HostEvent(obj, name));
                    throw new ScriptException($"class {hc.Name} has no static member '{name}'");
                }
        }
        // A native function that constructs a struct kind also acts as that kind's class, so its
        // statics are looked up here. A name not found there goes on to the built-in lookup below.
        if (obj.Obj is NativeFunction { Constructs: { } kind } && Host.StructClass(this, kind) is { } bound && bound.Statics.TryGetValue(name, out var staticFn))
            return staticFn;
        // The tags form one pattern, so the name test applies to all three. A map entry under the
        // key "length" is not reached this way; it needs an index read.
        if (name == "length" && obj.Tag is ValueTag.String or ValueTag.Array or ValueTag.Map) return Value.Int(Builtins.Length(obj));
        var native = BuiltinMethods.Find(obj, name);
        if (native is not null) return Value.Fn(new BoundMethod(obj, Value.Fn(native)));
        throw new ScriptException($"{TypeNames.Of(obj)} has no member '{name}'");
    }

    /// <summary>Sets a member; returns the receiver to store back (a changed copy for value structs).</summary>
    /// <summary>Two members of 'this' not both found in fields of a class seen here before: read in order
    /// onto the fiber's stack, as two reads of one each would.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PushThisFields(Fiber f, int bp, string first, ref InlineCache firstCache, string second, ref InlineCache secondCache)
    {
        // The values go to Sp and Sp + 1, and Sp itself is not moved here. Each result goes into a
        // local first because C# evaluates the array in an assignment's target before the right
        // side; f.Stack is thus read after GetMember has returned.
        int sp = f.Sp;
        var a = GetMember(f.Stack[bp], first, ref firstCache);
        f.Stack[sp] = a;
        var b = GetMember(f.Stack[bp], second, ref secondCache);
        f.Stack[sp + 1] = b;
    }

    /// <summary>A field increment that is not an int field of a class seen here before: read, add and
    /// write back as the three instructions it replaces would.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void IncrementField(in Value obj, string name, int delta, ref InlineCache ic)
    {
        // Both calls share one cache: for an instance field the read and the write record the same
        // class and index. The write passes false for canStoreBack, so a value struct's field can
        // be read here but the write throws.
        var current = GetMember(obj, name, ref ic);
        SetMember(obj, name, Arithmetic.AddImmediate(current, delta), ref ic, false);
    }

    /// <summary>
    /// Returns the value the caller should keep as the receiver. Reference-like receivers are
    /// changed in place and come back as they are; a value struct comes back as a changed copy, so
    /// canStoreBack must be true only if the caller puts the result somewhere, as SetMemberOnTop
    /// does with keep.
    /// </summary>
    private Value SetMember(in Value obj, string name, in Value value, ref InlineCache ic, bool canStoreBack)
    {
        switch (obj.Obj)
        {
            case ScriptInstance inst:
                // Only declared fields can be set: an unknown name throws and adds no field, and a
                // method cannot be replaced.
                if (inst.Class.FieldIndex.TryGetValue(name, out int index))
                {
                    ic.Key = inst.Class;
                    ic.Index = index;
                    inst.Fields[index] = value;
                    return obj;
                }
                throw new ScriptException(inst.Class.IsProgramShape
                    ? $"program {inst.Class.Name} has no variable '{name}'"
                    : $"{inst.Class.Name} has no field '{name}'");
            case StructValue sv:
                {
                    int i = sv.FieldIndex(name);
                    if (i < 0) throw new ScriptException($"{sv.Kind} has no field '{name}'");
                    // Checked after the field lookup, so a misspelt field is reported as such.
                    // Without this stop the change would land in a copy that is dropped, and the
                    // script would see no effect.
                    if (!canStoreBack) throw new ScriptException($"cannot set {sv.Kind}.{name} here: a value struct is copied; assign it to a variable, change it, and store it back");
                    return Value.StructOf(sv.With(i, value));
                }
            case HostProxy proxy:
                {
                    // An event change calls the add_ or remove_ accessor with the handler instead
                    // of a setter. A change made for an event of another name is passed on to the
                    // setter as an ordinary value.
                    if (value.Obj is HostEventChange change && change.Event.Name == name)
                    {
                        var accessor = Host.FindMember(proxy.Class, (change.Remove ? "remove_" : "add_") + name, false)
                            ?? throw new ScriptException($"{TypeNames.Of(obj)} has no event '{name}'");
                        Host.CallInstance(this, accessor, obj, [change.Handler]);
                        return obj;
                    }
                    var setter = Host.FindMember(proxy.Class, "set_" + name, false)
                        ?? throw new ScriptException($"{TypeNames.Of(obj)} has no settable member '{name}'");
                    Host.CallInstance(this, setter, obj, [value]);
                    return obj;
                }
            case HostClass hc:
                {
                    // Static counterpart of the proxy case: the same choice between event accessor
                    // and setter, called without a receiver.
                    if (value.Obj is HostEventChange change && change.Event.Name == name)
                    {
                        var accessor = Host.FindMember(hc, (change.Remove ? "remove_" : "add_") + name, true)
                            ?? throw new ScriptException($"class {hc.Name} has no event '{name}'");
                        Host.CallStatic(this, accessor, [change.Handler]);
                        return obj;
                    }
                    var setter = Host.FindMember(hc, "set_" + name, true)
                        ?? throw new ScriptException($"class {hc.Name} has no settable member '{name}'");
                    Host.CallStatic(this, setter, [value]);
                    return obj;
                }
            case ScriptClass cls:
                throw new ScriptException($"cannot set '{name}' on class {cls.Name}");
        }
        throw new ScriptException($"cannot set member '{name}' on {TypeNames.Of(obj)}");
    }

    private static Value GetIndex(in Value obj, in Value index)
    {
        switch (obj.Tag)
        {
            case ValueTag.Array:
                {
                    var a = obj.AsArray;
                    if (!index.IsInt) throw new ScriptException($"an array index must be an int, not {TypeNames.Of(index)}");
                    long i = index.AsInt;
                    // Negative indexes count from the end: with 5 items, -1 becomes 4, while -6
                    // becomes -1 and is rejected below.
                    if (i < 0) i += a.Count;
                    // The unsigned compare covers both ends at once, as a negative number turns
                    // into a huge one. The message gives the index as the script wrote it, before
                    // the shift.
                    if ((ulong)i >= (ulong)a.Count) throw new ScriptException($"index {index.AsInt} out of range (size {a.Count})");
                    return a.Items[i];
                }
            case ValueTag.Map:
                // A missing key gives nil rather than an error, so it looks the same as a key
                // whose value is nil.
                return obj.AsMap.TryGet(index, out var v) ? v : Value.Nil;
            case ValueTag.String:
                {
                    string s = obj.AsString;
                    if (!index.IsInt) throw new ScriptException($"a string index must be an int, not {TypeNames.Of(index)}");
                    long i = index.AsInt;
                    if (i < 0) i += s.Length;
                    if ((ulong)i >= (ulong)s.Length) throw new ScriptException($"index {index.AsInt} out of range (length {s.Length})");
                    // The index counts UTF-16 code units, and the result is a string of one unit.
                    return Value.Str(s[(int)i].ToString());
                }
        }
        throw new ScriptException($"cannot index {TypeNames.Of(obj)}");
    }

    /// <summary>
    /// Follows GetIndex for arrays but never grows them: an index equal to the count is out of
    /// range. Strings have no case here, so setting a character throws.
    /// </summary>
    private static void SetIndex(in Value obj, in Value index, in Value value)
    {
        switch (obj.Tag)
        {
            case ValueTag.Array:
                {
                    var a = obj.AsArray;
                    if (!index.IsInt) throw new ScriptException($"an array index must be an int, not {TypeNames.Of(index)}");
                    long i = index.AsInt;
                    if (i < 0) i += a.Count;
                    if ((ulong)i >= (ulong)a.Count) throw new ScriptException($"index {index.AsInt} out of range (size {a.Count})");
                    a.Items[i] = value;
                    return;
                }
            case ValueTag.Map:
                obj.AsMap.Set(index, value);
                return;
        }
        throw new ScriptException($"cannot set an element of {TypeNames.Of(obj)}");
    }

    /// <summary>One step of a for-in loop. The iterable is at <paramref name="s"/>, the position after it,
    /// then the loop variables.</summary>
    private bool IterateNext(Value[] stack, int s, int vars)
    {
        // Returns false once the loop is over; otherwise it fills the loop variables and moves the
        // position on. With one variable an array or string gives the element and a map gives the
        // key; with two, the index or key comes first.
        var iterable = stack[s];
        long pos = stack[s + 1].AsInt;
        switch (iterable.Tag)
        {
            case ValueTag.Array:
                {
                    var a = iterable.AsArray;
                    // The count is read anew at each step, so items added during the loop are
                    // visited too.
                    if (pos >= a.Count) return false;
                    if (vars == 1) stack[s + 2] = a.Items[pos];
                    else
                    {
                        stack[s + 2] = Value.Int(pos);
                        stack[s + 3] = a.Items[pos];
                    }
                    stack[s + 1] = Value.Int(pos + 1);
                    return true;
                }
            case ValueTag.Map:
                {
                    // The holes removals left are stepped over, paid for when many are: a map emptied by removals
                    // keeps its slots until it grows again.
                    var m = iterable.AsMap;
                    // The position is a slot number, not a count of entries. From position 2 with
                    // slots 2 to 4 empty and an entry in slot 5, the step yields slot 5, stores
                    // position 6 and charges for 3 skipped slots.
                    for (long i = pos; i < m.SlotCount; i++)
                    {
                        if (!m.TryGetEntry((int)i, out var k, out var v)) continue;
                        stack[s + 2] = k;
                        if (vars == 2) stack[s + 3] = v;
                        stack[s + 1] = Value.Int(i + 1);
                        Charge(Costs.WholeUnits((int)(i - pos), Costs.SkippedSlotsPerUnit));
                        return true;
                    }
                    // Only holes were left. Moving the position to the end means a further call
                    // would neither walk nor charge for them again.
                    stack[s + 1] = Value.Int(m.SlotCount);
                    Charge(Costs.WholeUnits((int)(m.SlotCount - pos), Costs.SkippedSlotsPerUnit));
                    return false;
                }
            case ValueTag.String:
                {
                    string str = iterable.AsString;
                    if (pos >= str.Length) return false;
                    var ch = Value.Str(str[(int)pos].ToString());
                    if (vars == 1) stack[s + 2] = ch;
                    else
                    {
                        stack[s + 2] = Value.Int(pos);
                        stack[s + 3] = ch;
                    }
                    stack[s + 1] = Value.Int(pos + 1);
                    return true;
                }
        }
        throw new ScriptException($"cannot iterate over {TypeNames.Of(iterable)}");
    }

    /// <summary>
    /// Joins n stack values from start upwards. Only the formatting of non-strings is charged in
    /// here; Gather charges for the joined length.
    /// </summary>
    private string ConcatTexts(Value[] stack, int start, int n)
    {
        if (n == 2) return Checked(string.Concat(ConcatPart(stack[start]), ConcatPart(stack[start + 1])));
        if (n == 3) return Checked(string.Concat(ConcatPart(stack[start]), ConcatPart(stack[start + 1]), ConcatPart(stack[start + 2])));
        var sb = new StringBuilder();
        for (int i = 0; i < n; i++)
        {
            sb.Append(ConcatPart(stack[start + i]));
            // Stops as soon as the limit is passed, so many long parts do not pile up in memory
            // first. The text is then already too long, and Checked throws.
            if (sb.Length > Limits.MaxStringLength) break;
        }
        return Checked(sb.ToString());
    }

    // A part that is not a string is formatted first, which costs more per character than joining.
    private string ConcatPart(in Value v)
    {
        if (v.IsString) return v.AsString;
        string text = ValueFormatter.ToText(v);
        Charge(text.Length, Costs.FormattedCharsPerUnit);
        return text;
    }

    /// <summary>
    /// A string of exactly the maximum length still passes.
    /// </summary>
    private static string Checked(string s) =>
        s.Length > Limits.MaxStringLength ? throw new ScriptException($"string too long (more than {Limits.MaxStringLength} characters)") : s;
}
