/*
 * Carries out calls from script code: functions, methods, class instantiation and host members,
 * and builds the classes those calls use. The callee or receiver sits in a stack slot with its
 * arguments directly above. A script closure gets a new frame through PushFrame, which the
 * interpreter loop then runs; native and host functions run at once and leave their result in that
 * slot. Invoke resolves a method name by the receiver's kind, fills the call site's inline cache,
 * and passes most of the work to CallMethod or CallValue. MakeClass and AddMethod prepare the
 * fields, methods and owners that Instantiate, Invoke and SuperMethod later read.
 */
using Toqn.Vm.Bytecode;
using Toqn.Vm.Library;
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    /// <summary>Pushes a frame for a closure whose slot 0 is at <paramref name="bp"/>, with
    /// <paramref name="argc"/> arguments above it (parameters left out start at their defaults).</summary>
    internal void PushFrame(Fiber f, Closure closure, int bp, bool isConstructor, int argc)
    {
        // A frame costs one budget unit, so endless recursion is also charged. NextSlice throws
        // when the budget, time or memory has run out, and that happens before the fiber is
        // changed.
        if (--_budget < 0) NextSlice();
        var p = closure.Proto;
        if (f.FrameCount == f.Frames.Length)
        {
            if (f.FrameCount >= Limits.MaxFrames) throw new ScriptException($"call depth exceeded (more than {Limits.MaxFrames} nested calls)");
            // Doubling is clipped to the limit, so the array reaches exactly MaxFrames entries and
            // the test above then refuses the next call.
            Array.Resize(ref f.Frames, Math.Min(Limits.MaxFrames, f.Frames.Length * 2));
        }
        // May replace f.Stack with a bigger array and repoint the open upvalues. Code that calls
        // this must read f.Stack again afterwards rather than keep the old array.
        f.EnsureStack(bp + p.MaxSlots + 1);
        // The reference is taken after the resize above; taken earlier, it would write into the
        // discarded array.
        ref var frame = ref f.Frames[f.FrameCount++];
        frame.Closure = closure;
        // A call with fewer arguments enters at the code that sets the missing defaults. With
        // MinArity 1 and Arity 3, one argument uses entry 0 and two use entry 1. The count must
        // already have passed CheckArity, or the index can fall outside the table.
        frame.Ip = argc == p.Arity ? 0 : p.DefaultEntries[argc - p.MinArity];
        frame.Bp = bp;
        // A plain assignment, because the slot may still hold flags of a frame that has gone.
        frame.Flags = isConstructor ? FrameFlags.Constructor : FrameFlags.None;
        f.Sp = bp + 1 + argc;
    }

    /// <summary>
    /// Must come before PushFrame for a call with arguments. The singular "argument" is used only
    /// when exactly one is accepted; an optional single one reads "0 to 1 arguments".
    /// </summary>
    private static void CheckArity(FunctionProto p, string name, int argc)
    {
        if (argc == p.Arity || (argc >= p.MinArity && argc < p.Arity)) return;
        string expected = p.MinArity == p.Arity ? $"{p.Arity}" : $"{p.MinArity} to {p.Arity}";
        throw new ScriptException($"{name} expects {expected} argument{(p.Arity == 1 && p.MinArity == 1 ? "" : "s")}, got {argc}");
    }

    /// <summary>Runs a function written in C#. Whatever it throws reaches the script as an error of this
    /// call, which a <c>try</c> can catch; a fault of the function itself says so ("internal error").</summary>
    private Value CallNative(NativeFunction n, ReadOnlySpan<Value> args)
    {
        // The three exceptions named in the filter pass through unchanged: a script error keeps
        // its own message and flags, and the other two are not turned into something a script
        // could catch.
        try
        {
            return n.Body(this, args);
        }
        catch (Exception e) when (e is not (ScriptException or Hosting.HostPassthroughException or OutOfMemoryException))
        {
            throw new ScriptException($"{n.Name}: internal error: {e.Message}") { IsInternalFault = true };
        }
    }

    /// <summary>Calls the value at <paramref name="slot"/> with the <paramref name="argc"/> values above it.
    /// Returns true when it pushed a frame (the interpreter continues there); otherwise the result is at
    /// <paramref name="slot"/> and the stack top just above it.</summary>
    internal bool CallValue(Fiber f, int slot, int argc)
    {
        var callee = f.Stack[slot];
        // The two kinds called most are found by one compare of the type each: precompiled code tests each
        // case of the switch below through a call into the runtime.
        if (ExactCast.Native(callee.Obj) is { } n)
        {
            // A negative MaxArgs means there is no upper limit.
            if (argc < n.MinArgs || (n.MaxArgs >= 0 && argc > n.MaxArgs)) throw NativeArity(n, argc);
            // Puts the arguments below the stack top while the native runs, as it receives the
            // machine and may call back into script.
            f.Sp = slot + 1 + argc;
            // The result goes through a local because the native may lead to a stack growth. In a
            // single assignment f.Stack would be read before the call, and the result could land
            // in the old array.
            var result = CallNative(n, new ReadOnlySpan<Value>(f.Stack, slot + 1, argc));
            f.Stack[slot] = result;
            f.Sp = slot + 1;
            return false;
        }
        // A closure object under another tag is not callable: it matches no case of the switch
        // either and ends in the "cannot call" error.
        if (ExactCast.Closure(callee.Obj) is { } c && callee.Tag == ValueTag.Function)
        {
            CheckArity(c.Proto, c.Proto.Name, argc);
            PushFrame(f, c, slot, false, argc);
            return true;
        }
        switch (callee.Obj)
        {
            case BoundMethod b:
                // The receiver takes the callee's place because slot 0 of a method's frame is its
                // 'this'; the arguments need not move.
                f.Stack[slot] = b.Receiver;
                return CallMethod(f, slot, argc, b.Method);
            case ScriptClass cls:
                return Instantiate(f, cls, slot, argc);
            case HostClass hc:
                {
                    var result = Host.Construct(this, hc, f.Stack, slot, argc);
                    f.Stack[slot] = result;
                    f.Sp = slot + 1;
                    return false;
                }
            case HostFunction hf:
                {
                    // A static function has no receiver, so its arguments start one above the
                    // slot, whereas Construct is given the slot itself.
                    var result = Host.CallStatic(this, hf, f.Stack, slot + 1, argc);
                    f.Stack[slot] = result;
                    f.Sp = slot + 1;
                    return false;
                }
            default:
                throw new ScriptException($"cannot call {TypeNames.Of(callee)}");
        }
    }

    private static ScriptException NativeArity(NativeFunction n, int argc)
    {
        string expected = n.MaxArgs < 0 ? $"at least {n.MinArgs}" : n.MinArgs == n.MaxArgs ? $"{n.MinArgs}" : $"{n.MinArgs} to {n.MaxArgs}";
        return new ScriptException($"{n.Name} expects {expected} argument{(n.MaxArgs == 1 && n.MinArgs == 1 ? "" : "s")}, got {argc}");
    }

    /// <summary>Calls a method with the receiver already at <paramref name="slot"/>.</summary>
    internal bool CallMethod(Fiber f, int slot, int argc, in Value method)
    {
        switch (method.Obj)
        {
            case Closure c:
                CheckArity(c.Proto, c.Proto.Name, argc);
                PushFrame(f, c, slot, false, argc);
                return true;
            case NativeFunction n:
                {
                    if (argc < n.MinArgs || (n.MaxArgs >= 0 && argc > n.MaxArgs)) throw NativeArity(n, argc);
                    f.Sp = slot + 1 + argc;
                    // The span starts at the receiver, so a native method sees it as args[0] and
                    // the script's arguments from args[1]. MinArgs and MaxArgs do not count the
                    // receiver, which is why argc is checked alone.
                    var result = CallNative(n, new ReadOnlySpan<Value>(f.Stack, slot, argc + 1));
                    f.Stack[slot] = result;
                    f.Sp = slot + 1;
                    return false;
                }
            case HostFunction hf:
                {
                    // A static host function can also be reached as a method; the receiver is then
                    // left out of its arguments.
                    var result = hf.IsStatic
                        ? Host.CallStatic(this, hf, f.Stack, slot + 1, argc)
                        : Host.CallInstance(this, hf, f.Stack, slot, argc);
                    f.Stack[slot] = result;
                    f.Sp = slot + 1;
                    return false;
                }
            default:
                // Any other callable, such as a bound method or a class, replaces the receiver and
                // is called as a plain value. Something uncallable is reported by CallValue.
                f.Stack[slot] = method;
                return CallValue(f, slot, argc);
        }
    }

    /// <summary>
    /// Returns true when a constructor frame was pushed and the interpreter must continue there;
    /// otherwise the finished object is already in the slot.
    /// </summary>
    private bool Instantiate(Fiber f, ScriptClass cls, int slot, int argc)
    {
        // A class bound to a built-in struct makes that struct straight from the arguments, with
        // no instance, initializers or script constructor.
        if (cls.BoundStruct is { } kind)
        {
            f.Stack[slot] = Builtins.MakeStruct(kind, new ReadOnlySpan<Value>(f.Stack, slot + 1, argc));
            f.Sp = slot + 1;
            return false;
        }
        var inst = new ScriptInstance(cls);
        // MakeClass stores an empty array when all defaults are nil, so such classes skip the
        // copy.
        if (cls.FieldDefaults.Length > 0) Array.Copy(cls.FieldDefaults, inst.Fields, cls.FieldDefaults.Length);
        var self = Value.Object(inst);
        // Stored before any script code runs: the constructor frame starts at this slot and finds
        // its 'this' there.
        f.Stack[slot] = self;
        // The arguments still wait for the constructor, so initializers work above them. With slot
        // 10 and two arguments in 11 and 12, top is 13.
        if (cls.HasInitializers) RunInitializers(f, cls, self, slot + 1 + argc);
        if (cls.Constructor is { } ctor)
        {
            CheckArity(ctor.Proto, $"{cls.Name}.new", argc);
            // The constructor flag makes the frame hand back 'this' instead of what the body
            // returns.
            PushFrame(f, ctor, slot, true, argc);
            return true;
        }
        if (argc != 0) throw new ScriptException($"{cls.Name} has no 'new' and takes no arguments, got {argc}");
        f.Sp = slot + 1;
        return false;
    }

    private void RunInitializers(Fiber f, ScriptClass cls, in Value self, int top)
    {
        // The base class goes first, so a derived initializer finds the base's fields set and can
        // replace them. A class without an initializer of its own still runs those of its base.
        if (cls.Super is { } super && super.HasInitializers) RunInitializers(f, super, self, top);
        if (cls.Initializer is not { } init) return;
        int saved = f.Sp;
        f.Sp = top;
        // Makes room for self itself, which is written before PushFrame ensures the frame's slots.
        f.EnsureStack(top + 1);
        f.Stack[f.Sp] = self;
        // The count before the push tells the nested Run where to stop, so the initializer has
        // finished before the constructor's frame is pushed.
        int stopFrame = f.FrameCount;
        PushFrame(f, init, f.Sp, false, 0);
        Run(f, stopFrame);
        f.Sp = saved;
    }

    /// <summary>
    /// Starts from the class that owns the running method, not from the receiver's class. With C
    /// derived from B and B from A, a method of B run on a C object therefore looks in A; starting
    /// from the object would find B again.
    /// </summary>
    private Value SuperMethod(Closure current, string name, ref InlineCache ic)
    {
        var owner = current.Owner ?? throw new ScriptException("'super' outside a method");
        if (ReferenceEquals(ic.Key, owner)) return ic.Found;
        var super = owner.Super ?? throw new ScriptException($"class '{owner.Name}' has no base class");
        if (!super.Methods.TryGetValue(name, out var method))
            throw new ScriptException($"base class '{super.Name}' has no method '{name}'");
        // The cache is filled only after a successful lookup, and its key is the owner, so the
        // same code running for another class looks again.
        ic.Key = owner;
        ic.Found = method;
        return method;
    }

    private Value MakeClass(ClassTemplate template, in Value baseValue, ScriptProgram program)
    {
        ScriptClass? super = null;
        if (template.HasBase)
        {
            super = baseValue.Obj as ScriptClass
                ?? throw new ScriptException($"class '{template.Name}' cannot derive from {TypeNames.Of(baseValue)}");
        }
        var cls = new ScriptClass(template.Name, super, template.Fields, program);
        // Base defaults fill the front and the class's own go in by field index, so a class can
        // also give an inherited field a new default. A base with x = 1 and y = 2 and a class
        // adding z = 3 give [1, 2, 3].
        cls.FieldDefaults = new Value[cls.FieldNames.Length];
        if (super is not null) Array.Copy(super.FieldDefaults, cls.FieldDefaults, super.FieldDefaults.Length);
        foreach (var kv in template.Defaults) cls.FieldDefaults[cls.FieldIndex[kv.Key]] = kv.Value;
        if (Array.TrueForAll(cls.FieldDefaults, v => v.IsNil)) cls.FieldDefaults = [];
        // Inherited until AddMethod meets a 'new' of the class itself.
        cls.Constructor = super?.Constructor;
        cls.BoundStruct = Host.StructKindFor(program.Path, template.Name);
        return Value.ClassOf(cls);
    }

    private static void AddMethod(ScriptClass cls, string name, Closure method, bool isStatic)
    {
        // SuperMethod needs the owner to find the base class, so it is set before the branches,
        // for static functions and initializers too.
        method.Owner = cls;
        if (isStatic)
        {
            cls.Statics[name] = Value.Fn(method);
            return;
        }
        // The initializer is kept out of Methods, so a lookup by name there does not find it.
        if (name == "<init>")
        {
            cls.SetInitializer(method);
            return;
        }
        cls.Methods[name] = Value.Fn(method);
        // 'new' stays in Methods as well, which lets SuperMethod find a base constructor by name.
        // A static 'new' has returned above and does not become the constructor.
        if (name == "new") cls.Constructor = method;
    }

    /// <summary>How a call site caches a method of <paramref name="cls"/>: a method whose body only returns a
    /// field of 'this' that the class's objects have is marked with that field's index.</summary>
    private static int GetterSiteIndex(ScriptClass cls, FunctionProto method)
    {
        // -1 stands for an ordinary method, and also for a getter whose field this class lacks.
        // Otherwise the index is counted down from GetterOfField: field 2 gives GetterOfField - 2,
        // and subtracting that from GetterOfField gives 2 back.
        if (method.FieldGetterCache < 0) return -1;
        string field = method.Constants[method.Code[1]].AsString;
        return cls.FieldIndex.TryGetValue(field, out int index) ? InlineCache.GetterOfField - index : -1;
    }

    /// <summary>obj.name(args): methods first, then a field or static holding a function.</summary>
    private void Invoke(Fiber f, int slot, string name, int argc, ref InlineCache ic)
    {
        // Copied first, since several branches overwrite the slot with the function found.
        var receiver = f.Stack[slot];
        switch (receiver.Obj)
        {
            case ScriptInstance inst:
                {
                    if (inst.Class.Methods.TryGetValue(name, out var method))
                    {
                        // Only closures are cached for instances; a native or host function among
                        // the methods is looked up at each call.
                        if (method.Obj is Closure closure)
                        {
                            ic.Key = inst.Class;
                            ic.Index = GetterSiteIndex(inst.Class, closure.Proto);
                            ic.Found = method;
                        }
                        CallMethod(f, slot, argc, method);
                        return;
                    }
                    if (inst.Class.FieldIndex.TryGetValue(name, out int index))
                    {
                        // Found is left as it was, so Index must be read first: zero or more means
                        // a field, whose current value is fetched from the object.
                        ic.Key = inst.Class;
                        ic.Index = index;
                        // The function held in the field replaces the receiver and so gets no
                        // 'this' from this call; a bound method brings its own.
                        f.Stack[slot] = inst.Fields[index];
                        CallValue(f, slot, argc);
                        return;
                    }
                    throw new ScriptException(inst.Class.IsProgramShape
                        ? $"program {inst.Class.Name} has no function '{name}'"
                        : $"{inst.Class.Name} has no method '{name}'");
                }
            case ScriptClass cls:
                if (!cls.Statics.TryGetValue(name, out var fn)) throw new ScriptException($"class {cls.Name} has no static function '{name}'");
                f.Stack[slot] = fn;
                CallValue(f, slot, argc);
                return;
            case HostProxy proxy:
                {
                    HostFunction member;
                    // A proxy without a class never uses the cache: its lookup runs at each call
                    // and leaves the key null.
                    if (proxy.Class is not null && ReferenceEquals(ic.Key, proxy.Class.InstanceMembers)) member = (HostFunction)ic.Found.Obj!;
                    else
                    {
                        member = Host.FindMember(proxy.Class, name, false) ?? throw new ScriptException($"{TypeNames.Of(receiver)} has no method '{name}'");
                        ic.Key = proxy.Class?.InstanceMembers;
                        ic.Found = Value.Fn(member);
                    }
                    var result = Host.CallInstance(this, member, f.Stack, slot, argc);
                    f.Stack[slot] = result;
                    f.Sp = slot + 1;
                    return;
                }
            case HostClass hc:
                {
                    HostFunction member;
                    // Keyed by the member table, so one call site never mixes static and instance members.
                    if (ReferenceEquals(ic.Key, hc.StaticMembers)) member = (HostFunction)ic.Found.Obj!;
                    else
                    {
                        member = Host.FindMember(hc, name, true) ?? throw new ScriptException($"class {hc.Name} has no static function '{name}'");
                        ic.Key = hc.StaticMembers;
                        ic.Found = Value.Fn(member);
                    }
                    var result = Host.CallStatic(this, member, f.Stack, slot + 1, argc);
                    f.Stack[slot] = result;
                    f.Sp = slot + 1;
                    return;
                }
            case StructValue sv:
                {
                    // Resolved anew at each call, without touching the cache.
                    var method = StructMethod(sv, name);
                    CallMethod(f, slot, argc, method);
                    return;
                }
        }
        // Strings, arrays and maps: the built-in method this site found last time, for values of this kind.
        if (ic.Key is not null && ReferenceEquals(ic.Key, BuiltinMethods.TableFor(receiver.Tag)))
        {
            CallMethod(f, slot, argc, ic.Found);
            return;
        }
        // The native that constructs a struct also gives access to the static functions of the
        // script class bound to that struct.
        if (receiver.Obj is NativeFunction { Constructs: { } structKind }
            && Host.StructClass(this, structKind) is { } bound && bound.Statics.TryGetValue(name, out var staticFn))
        {
            f.Stack[slot] = staticFn;
            CallValue(f, slot, argc);
            return;
        }
        var native = BuiltinMethods.Find(receiver, name);
        if (native is not null)
        {
            ic.Key = BuiltinMethods.TableFor(receiver.Tag);
            ic.Found = Value.Fn(native);
            CallMethod(f, slot, argc, ic.Found);
            return;
        }
        // Reached only when no built-in method has the name, so a map entry cannot hide one. It is
        // not cached, because another map at the same site may hold something else.
        if (receiver.Tag == ValueTag.Map && receiver.AsMap.TryGet(Value.Str(name), out var stored))
        {
            f.Stack[slot] = stored;
            CallValue(f, slot, argc);
            return;
        }
        throw new ScriptException($"{TypeNames.Of(receiver)} has no method '{name}'");
    }

    /// <summary>The built-in method a call site found last, when the receiver is of the same kind and the
    /// arguments fit: called, its result in the receiver's slot. Kept out of the interpreter loop, whose
    /// size costs every other instruction.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool CallCachedBuiltin(Fiber f, int recv, int argc, ref InlineCache ic)
    {
        // Refusing changes nothing, so the caller can still take the full path, which reports a
        // wrong argument count. The stack top is not moved here either, unlike in CallMethod, and
        // stays the caller's concern.
        if (ExactCast.Native(ic.Found.Obj) is not { } native || !ReferenceEquals(ic.Key, _methodTables[(int)f.Stack[recv].Tag])
            || argc < native.MinArgs || (native.MaxArgs >= 0 && argc > native.MaxArgs))
            return false;
        var result = CallNative(native, new ReadOnlySpan<Value>(f.Stack, recv, argc + 1));
        f.Stack[recv] = result;
        return true;
    }

    /// <summary>
    /// Methods of the script class bound to the struct's kind come before the built-in ones, so a
    /// script can replace a built-in method by name.
    /// </summary>
    private Value StructMethod(StructValue sv, string name)
    {
        var cls = Host.StructClass(this, sv.Kind);
        if (cls is not null && cls.Methods.TryGetValue(name, out var m)) return m;
        var native = BuiltinMethods.Find(Value.StructOf(sv), name);
        if (native is not null) return Value.Fn(native);
        throw new ScriptException($"{sv.Kind} has no method '{name}'");
    }
}
