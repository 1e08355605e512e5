using System.Runtime.InteropServices;
using Toqn.Vm.Bytecode;
using Toqn.Vm.Values;

namespace Toqn.Vm.Compiling;

/// <summary>The function being compiled: its code, constants, locals and captured variables. Tracks the
/// stack depth of every emitted instruction so a frame knows its size up front.</summary>
internal sealed class FunctionState
{
    public FunctionState(FunctionState? enclosing, FunctionKind kind, string name, string path)
    {
        Enclosing = enclosing;
        Kind = kind;
        Proto = new FunctionProto(name, path) { IsMethod = kind is FunctionKind.Method or FunctionKind.Constructor or FunctionKind.Initializer };
        // Slot 0: the callee for plain functions, the receiver for methods.
        Locals.Add(new LocalVar(Proto.IsMethod ? "this" : "", 0, true));
        Depth = 1;
        MaxDepth = 1;
    }

    public FunctionState? Enclosing { get; }
    public FunctionKind Kind { get; }
    public FunctionProto Proto { get; }
    public List<int> Code { get; } = [];
    public List<int> Lines { get; } = [];
    public List<Value> Constants { get; } = [];
    private readonly Dictionary<ConstantKey, int> _constIndex = [];
    public List<LocalVar> Locals { get; } = [];
    public List<UpvalueRef> Upvalues { get; } = [];
    public int ScopeDepth;
    public int Depth;
    public int MaxDepth;
    public int CacheCount;
    public int TryDepth;
    public LoopContext? Loop;
    public int Line;
    /// <summary>Where the last instruction starts, and the last position a forward jump lands on: an
    /// instruction may be fused with the next only when no jump lands between them.</summary>
    public int LastOpStart = -1;
    public int LastJumpTarget = -1;
    /// <summary>Where the last compare of a local with a small int starts (its "LoadLocal" is just before),
    /// so that the jump of an 'if' or 'while' may take the local itself.</summary>
    public int CompareOnLocalAt = -1;
    /// <summary>Where the last compare of two fields of 'this' starts (their read is just before), so that
    /// the jump of an 'if' or 'while' may read them itself.</summary>
    public int CompareOnThisFieldsAt = -1;
    /// <summary>Where the code of each parameter default starts, in parameter order; the body starts at
    /// <see cref="BodyStart"/>.</summary>
    public List<int> DefaultStarts { get; } = [];
    public int BodyStart;

    /// <summary>Appends an instruction and follows the stack depth by its row in <see cref="OpTable"/>.</summary>
    public void Emit(OpCode op, params ReadOnlySpan<int> operands)
    {
        LastOpStart = Code.Count;
        Code.Add((int)op);
        Lines.Add(Line);
        foreach (int o in operands)
        {
            Code.Add(o);
            Lines.Add(Line);
        }
        Adjust(OpTable.Effect[(int)op].Of(operands));
    }

    public void Adjust(int stackEffect)
    {
        Depth += stackEffect;
        if (Depth > MaxDepth) MaxDepth = Depth;
    }

    public int AddConstant(in Value v)
    {
        var key = v.Tag switch
        {
            ValueTag.Int or ValueTag.Real => new ConstantKey((int)v.Tag, v.Bits, null),
            ValueTag.String => new ConstantKey((int)v.Tag, 0, v.AsString),
            _ => new ConstantKey((int)ValueTag.Nil, Constants.Count, "#unique"),
        };
        if (_constIndex.TryGetValue(key, out int i)) return i;
        Constants.Add(v);
        _constIndex[key] = Constants.Count - 1;
        return Constants.Count - 1;
    }

    public int NewCache() => CacheCount++;

    /// <summary>Drops the straight-line code from <paramref name="start"/> on (used when folding constants
    /// and fusing instructions), taking back its stack effect.</summary>
    public void Truncate(int start)
    {
        for (int ip = start; ip < Code.Count;)
        {
            var op = (OpCode)Code[ip];
            int operands = OpTable.OperandCount[(int)op];
            if (op == OpCode.Closure) operands += 2 * ((FunctionProto)Constants[Code[ip + 1]].Obj!).UpvalueCount;
            Depth -= OpTable.Effect[(int)op].Of(CollectionsMarshal.AsSpan(Code).Slice(ip + 1, operands));
            ip += 1 + operands;
        }
        LastOpStart = -1;
        if (CompareOnLocalAt >= start) CompareOnLocalAt = -1;
        if (CompareOnThisFieldsAt >= start) CompareOnThisFieldsAt = -1;
        Code.RemoveRange(start, Code.Count - start);
        Lines.RemoveRange(start, Lines.Count - start);
    }

    /// <summary>Whether the code from <paramref name="start"/> to the end is one instruction pushing a constant.</summary>
    public bool IsSingleConstant(int start, out Value v)
    {
        v = default;
        if (start >= Code.Count) return false;
        var op = (OpCode)Code[start];
        if (start + 1 + OpTable.OperandCount[(int)op] != Code.Count) return false;
        switch (op)
        {
            case OpCode.Const: v = Constants[Code[start + 1]]; return v.Tag is ValueTag.Int or ValueTag.Real or ValueTag.String;
            case OpCode.SmallInt: v = Value.Int(Code[start + 1]); return true;
            case OpCode.True: v = Value.True; return true;
            case OpCode.False: v = Value.False; return true;
            case OpCode.Nil: v = Value.Nil; return true;
            default: return false;
        }
    }

    public FunctionProto Finish()
    {
        if (DefaultStarts.Count > 0) MoveDefaultsBehindTheBody();
        Proto.Code = Code.ToArray();
        Proto.Lines = Lines.ToArray();
        Proto.Constants = Constants.ToArray();
        Proto.Caches = new InlineCache[CacheCount];
        Proto.UpvalueCount = Upvalues.Count;
        Proto.MaxSlots = MaxDepth + 2;
        if (Proto.IsMethod && Proto.Arity == 0 && Code.Count >= 4 && (OpCode)Code[0] == OpCode.GetThisField && (OpCode)Code[3] == OpCode.Return)
            Proto.FieldGetterCache = Code[2];
        CodeCheck.Verify(Proto);
        return Proto;
    }

    /// <summary>
    /// The defaults were compiled first, in front of the body; they move behind it, followed by a jump to
    /// the body's start, so that a call passing every argument starts at 0 like any other. Jumps are
    /// relative and stay inside their own part (a default's last jump lands where the jump back now is).
    /// </summary>
    private void MoveDefaultsBehindTheBody()
    {
        int bodyLength = Code.Count - BodyStart;
        var code = Code[BodyStart..].Concat(Code[..BodyStart]).ToList();
        var lines = Lines[BodyStart..].Concat(Lines[..BodyStart]).ToList();
        Code.Clear();
        Code.AddRange(code);
        Lines.Clear();
        Lines.AddRange(lines);
        int back = Code.Count;
        Code.Add((int)OpCode.Jump);
        Code.Add(-(back + 2));
        Lines.Add(Lines[^1]);
        Lines.Add(Lines[^1]);
        Proto.DefaultEntries = DefaultStarts.Select(start => start + bodyLength).ToArray();
    }
}
