namespace Toqn.Vm.Bytecode;

/// <summary>The one table of instructions: operand count, stack effect and a short meaning, read by the
/// compiler's emitter and the disassembler.</summary>
internal static class OpTable
{
    private static readonly (OpCode Op, int Operands, StackEffect Effect, string Meaning)[] Rows =
    [
        (OpCode.Const, 1, 1, "push constant k"),
        (OpCode.SmallInt, 1, 1, "push the int n"),
        (OpCode.Nil, 0, 1, "push nil"),
        (OpCode.True, 0, 1, "push true"),
        (OpCode.False, 0, 1, "push false"),
        (OpCode.Pop, 0, -1, "drop the top"),
        (OpCode.Dup, 0, 1, "copy the top"),
        (OpCode.Dup2, 0, 2, "copy the top two"),
        (OpCode.LoadLocal, 1, 1, "push local slot s"),
        (OpCode.LoadLocalAddImm, 2, 1, "push local slot s plus n; a negative n subtracts"),
        (OpCode.StoreLocal, 1, -1, "pop into local slot s"),
        (OpCode.LoadUpval, 1, 1, "push captured variable u"),
        (OpCode.StoreUpval, 1, -1, "pop into captured variable u"),
        (OpCode.LoadModule, 1, 1, "push program variable g"),
        (OpCode.StoreModule, 1, -1, "pop into program variable g"),
        (OpCode.LoadName, 2, 1, "push imported or built-in name k (cache c)"),
        (OpCode.GetField, 2, 0, "replace object with its member k (cache c)"),
        (OpCode.SetField, 2, -1, "obj val -> obj' : set member k (cache c); obj' is the changed struct or obj"),
        (OpCode.SetFieldPop, 2, -2, "obj val -> : set member k (cache c); a struct here has no variable to go back to"),
        (OpCode.GetThisField, 2, 1, "push member k of this (cache c)"),
        (OpCode.GetThisField2, 4, 2, "push member k of this (cache c), then member k2 (cache c2)"),
        (OpCode.SetThisField, 2, -1, "val -> : set member k of this (cache c)"),
        (OpCode.IncThisField, 3, 0, "add n to member k of this (cache c); a negative n subtracts"),
        (OpCode.GetIndex, 0, -1, "obj idx -> obj[idx]"),
        (OpCode.SetIndex, 0, -3, "obj idx val -> ; obj[idx] = val"),
        (OpCode.Add, 0, -1, "a b -> a + b"),
        (OpCode.Sub, 0, -1, "a b -> a - b"),
        (OpCode.Mul, 0, -1, "a b -> a * b"),
        (OpCode.Div, 0, -1, "a b -> a / b (real)"),
        (OpCode.IDiv, 0, -1, "a b -> a ~/ b"),
        (OpCode.Mod, 0, -1, "a b -> a % b"),
        (OpCode.Neg, 0, 0, "a -> -a"),
        (OpCode.Not, 0, 0, "a -> not a"),
        (OpCode.Eq, 0, -1, "a b -> a == b"),
        (OpCode.Ne, 0, -1, "a b -> a != b"),
        (OpCode.Lt, 0, -1, "a b -> a < b"),
        (OpCode.Le, 0, -1, "a b -> a <= b"),
        (OpCode.Gt, 0, -1, "a b -> a > b"),
        (OpCode.Ge, 0, -1, "a b -> a >= b"),
        (OpCode.AddImm, 1, 0, "a -> a + n"),
        (OpCode.SubImm, 1, 0, "a -> a - n"),
        (OpCode.LtImm, 1, 0, "a -> a < n"),
        (OpCode.LeImm, 1, 0, "a -> a <= n"),
        (OpCode.GtImm, 1, 0, "a -> a > n"),
        (OpCode.GeImm, 1, 0, "a -> a >= n"),
        (OpCode.JumpIfNotLt, 1, -2, "a b -> ; jump by o unless a < b"),
        (OpCode.JumpIfNotLe, 1, -2, "a b -> ; jump by o unless a <= b"),
        (OpCode.JumpIfNotGt, 1, -2, "a b -> ; jump by o unless a > b"),
        (OpCode.JumpIfNotGe, 1, -2, "a b -> ; jump by o unless a >= b"),
        (OpCode.JumpIfNotLtImm, 2, -1, "a -> ; jump by o unless a < n"),
        (OpCode.JumpIfNotLeImm, 2, -1, "a -> ; jump by o unless a <= n"),
        (OpCode.JumpIfNotGtImm, 2, -1, "a -> ; jump by o unless a > n"),
        (OpCode.JumpIfNotGeImm, 2, -1, "a -> ; jump by o unless a >= n"),
        (OpCode.JumpIfNotLocalLtImm, 3, 0, "jump by o unless local slot s < n"),
        (OpCode.JumpIfNotLocalLeImm, 3, 0, "jump by o unless local slot s <= n"),
        (OpCode.JumpIfNotLocalGtImm, 3, 0, "jump by o unless local slot s > n"),
        (OpCode.JumpIfNotLocalGeImm, 3, 0, "jump by o unless local slot s >= n"),
        (OpCode.JumpIfNotThisFields, 6, 0, "jump by o unless member k of this (cache c) and member k2 (cache c2) compare as instruction op says"),
        (OpCode.Jump, 1, 0, "jump forward by o"),
        (OpCode.JumpIfFalse, 1, -1, "pop; jump by o if false"),
        (OpCode.JumpIfFalseKeep, 1, -1, "jump by o if the top is false, else pop"),
        (OpCode.JumpIfTrueKeep, 1, -1, "jump by o if the top is true, else pop"),
        (OpCode.Loop, 1, 0, "jump back by o (counts against the budget)"),
        (OpCode.LoopRange, 2, 0, "advance range at slot s and jump back by o into the body, else go on (counts against the budget)"),
        (OpCode.Call, 1, StackEffect.Counted(0, -1), "call the value below n arguments"),
        (OpCode.Invoke, 3, StackEffect.Counted(0, -1, 1), "call member k of the receiver below n arguments (cache c)"),
        (OpCode.InvokeModule, 4, StackEffect.Counted(1, -1, 2), "call member k of program variable g with n arguments (cache c)"),
        (OpCode.SuperInvoke, 3, StackEffect.Counted(0, -1, 1), "call base-class method k on this with n arguments (cache c)"),
        (OpCode.GetSuper, 1, 0, "push base-class method k bound to this"),
        (OpCode.Return, 0, -1, "return the top"),
        (OpCode.ReturnNil, 0, 0, "return nil"),
        (OpCode.ReturnLocal, 1, 0, "return local slot s"),
        (OpCode.Closure, 1, 1, "make a closure of function k; operands follow: per capture (is-local, index)"),
        (OpCode.CloseUpval, 0, -1, "close a captured top and pop it"),
        (OpCode.CloseFrom, 1, 0, "close captures of slots s and up"),
        (OpCode.NewArray, 1, StackEffect.Counted(1, -1), "pop n values into a new array"),
        (OpCode.ArrayPush, 1, StackEffect.Counted(0, -1), "append n popped values to the array below"),
        (OpCode.NewMap, 1, StackEffect.Counted(1, -2), "pop n key-value pairs into a new map"),
        (OpCode.MapPush, 1, StackEffect.Counted(0, -2), "add n popped pairs to the map below"),
        (OpCode.Class, 1, 0, "base -> class : make class from template k"),
        (OpCode.Method, 1, -1, "add the closure on top as method k of the class below"),
        (OpCode.StaticMethod, 1, -1, "add the closure on top as static function k of the class below"),
        (OpCode.ForIter, 3, 0, "advance iterator at slot s into n loop variables, else jump by o"),
        (OpCode.ForRange, 2, 0, "advance range at slot s, else jump by o"),
        (OpCode.Concat, 1, StackEffect.Counted(1, -1), "pop n values, push their texts joined"),
        (OpCode.Try, 1, 0, "push a handler at +o"),
        (OpCode.EndTry, 0, 0, "pop the handler"),
        (OpCode.Throw, 0, -1, "raise the top as a script error"),
        (OpCode.Import, 2, 1, "load program k, push its static object; flag f brings its classes into scope"),
        (OpCode.MakeRef, 1, 0, "wrap the top in an out (1) or ref (0) cell"),
        (OpCode.StoreRef, 0, 0, "replace a cell on top with the value it holds now"),
        (OpCode.BitAnd, 0, -1, "a b -> a & b (ints)"),
        (OpCode.BitOr, 0, -1, "a b -> a | b (ints)"),
        (OpCode.BitXor, 0, -1, "a b -> a ^ b (ints)"),
        (OpCode.Shl, 0, -1, "a b -> a << b (ints, b in 0..63)"),
        (OpCode.Shr, 0, -1, "a b -> a >> b (ints, b in 0..63, sign kept)"),
        (OpCode.BitNot, 0, 0, "a -> ~a (int)"),
    ];

    public static readonly int[] OperandCount = ByCode(r => r.Operands);

    /// <summary>+1 for an instruction whose last operand jumps forward from the next instruction, -1 for one
    /// that jumps back, 0 for the rest.</summary>
    public static int JumpDirection(OpCode op) => op switch
    {
        OpCode.Jump or OpCode.JumpIfFalse or OpCode.JumpIfFalseKeep or OpCode.JumpIfTrueKeep
            or OpCode.JumpIfNotLt or OpCode.JumpIfNotLe or OpCode.JumpIfNotGt or OpCode.JumpIfNotGe
            or OpCode.JumpIfNotLtImm or OpCode.JumpIfNotLeImm or OpCode.JumpIfNotGtImm or OpCode.JumpIfNotGeImm
            or OpCode.JumpIfNotLocalLtImm or OpCode.JumpIfNotLocalLeImm or OpCode.JumpIfNotLocalGtImm or OpCode.JumpIfNotLocalGeImm
            or OpCode.JumpIfNotThisFields or OpCode.ForIter or OpCode.ForRange or OpCode.Try => 1,
        OpCode.Loop or OpCode.LoopRange => -1,
        _ => 0,
    };

    /// <summary>Instructions after which the next word is never run: returns, throws and unconditional jumps.</summary>
    public static bool EndsFlow(OpCode op) =>
        op is OpCode.Return or OpCode.ReturnNil or OpCode.ReturnLocal or OpCode.Throw or OpCode.Jump or OpCode.Loop;
    public static readonly StackEffect[] Effect = ByCode(r => r.Effect);
    public static readonly string[] Meaning = ByCode(r => r.Meaning);

    private static T[] ByCode<T>(Func<(OpCode Op, int Operands, StackEffect Effect, string Meaning), T> pick)
    {
        // Sized from the rows, not by the enum's reflection, which would cost every start of a machine.
        int count = 0;
        foreach (var row in Rows) count = Math.Max(count, (int)row.Op + 1);
        var result = new T[count];
        foreach (var row in Rows) result[(int)row.Op] = pick(row);
        return result;
    }

    /// <summary>What is wrong with a table listing <paramref name="rowCodes"/>: instructions with no row,
    /// and instructions with more than one; empty when every instruction has exactly one row.</summary>
    public static List<string> Gaps(IEnumerable<OpCode> rowCodes)
    {
        var seen = rowCodes.CountBy(op => op).ToDictionary(kv => kv.Key, kv => kv.Value);
        var gaps = new List<string>();
        foreach (var op in Enum.GetValues<OpCode>())
        {
            int n = seen.GetValueOrDefault(op);
            if (n == 0) gaps.Add($"{op} has no row");
            else if (n > 1) gaps.Add($"{op} has {n} rows");
        }
        return gaps;
    }

    public static IEnumerable<OpCode> RowCodes => Rows.Select(r => r.Op);
}
