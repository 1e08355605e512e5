namespace Toqn.Vm.Bytecode;

/// <summary>The one table of instructions: operand count and a short meaning, read by the compiler's
/// emitter and the disassembler.</summary>
internal static class OpTable
{
    private static readonly (OpCode Op, int Operands, string Meaning)[] Rows =
    [
        (OpCode.Const, 1, "push constant k"),
        (OpCode.SmallInt, 1, "push the int n"),
        (OpCode.Nil, 0, "push nil"),
        (OpCode.True, 0, "push true"),
        (OpCode.False, 0, "push false"),
        (OpCode.Pop, 0, "drop the top"),
        (OpCode.Dup, 0, "copy the top"),
        (OpCode.Dup2, 0, "copy the top two"),
        (OpCode.LoadLocal, 1, "push local slot s"),
        (OpCode.StoreLocal, 1, "pop into local slot s"),
        (OpCode.LoadUpval, 1, "push captured variable u"),
        (OpCode.StoreUpval, 1, "pop into captured variable u"),
        (OpCode.LoadModule, 1, "push program variable g"),
        (OpCode.StoreModule, 1, "pop into program variable g"),
        (OpCode.LoadName, 2, "push imported or built-in name k (cache c)"),
        (OpCode.GetField, 2, "replace object with its member k (cache c)"),
        (OpCode.SetField, 2, "obj val -> obj' : set member k (cache c); obj' is the changed struct or obj"),
        (OpCode.SetFieldPop, 2, "obj val -> : set member k (cache c); a struct here has no variable to go back to"),
        (OpCode.GetThisField, 2, "push member k of this (cache c)"),
        (OpCode.SetThisField, 2, "val -> : set member k of this (cache c)"),
        (OpCode.GetIndex, 0, "obj idx -> obj[idx]"),
        (OpCode.SetIndex, 0, "obj idx val -> ; obj[idx] = val"),
        (OpCode.Add, 0, "a b -> a + b"),
        (OpCode.Sub, 0, "a b -> a - b"),
        (OpCode.Mul, 0, "a b -> a * b"),
        (OpCode.Div, 0, "a b -> a / b (real)"),
        (OpCode.IDiv, 0, "a b -> a ~/ b"),
        (OpCode.Mod, 0, "a b -> a % b"),
        (OpCode.Neg, 0, "a -> -a"),
        (OpCode.Not, 0, "a -> not a"),
        (OpCode.Eq, 0, "a b -> a == b"),
        (OpCode.Ne, 0, "a b -> a != b"),
        (OpCode.Lt, 0, "a b -> a < b"),
        (OpCode.Le, 0, "a b -> a <= b"),
        (OpCode.Gt, 0, "a b -> a > b"),
        (OpCode.Ge, 0, "a b -> a >= b"),
        (OpCode.AddImm, 1, "a -> a + n"),
        (OpCode.SubImm, 1, "a -> a - n"),
        (OpCode.LtImm, 1, "a -> a < n"),
        (OpCode.LeImm, 1, "a -> a <= n"),
        (OpCode.GtImm, 1, "a -> a > n"),
        (OpCode.GeImm, 1, "a -> a >= n"),
        (OpCode.JumpIfNotLt, 1, "a b -> ; jump by o unless a < b"),
        (OpCode.JumpIfNotLe, 1, "a b -> ; jump by o unless a <= b"),
        (OpCode.JumpIfNotGt, 1, "a b -> ; jump by o unless a > b"),
        (OpCode.JumpIfNotGe, 1, "a b -> ; jump by o unless a >= b"),
        (OpCode.JumpIfNotLtImm, 2, "a -> ; jump by o unless a < n"),
        (OpCode.JumpIfNotLeImm, 2, "a -> ; jump by o unless a <= n"),
        (OpCode.JumpIfNotGtImm, 2, "a -> ; jump by o unless a > n"),
        (OpCode.JumpIfNotGeImm, 2, "a -> ; jump by o unless a >= n"),
        (OpCode.Jump, 1, "jump forward by o"),
        (OpCode.JumpIfFalse, 1, "pop; jump by o if false"),
        (OpCode.JumpIfFalseKeep, 1, "jump by o if the top is false, else pop"),
        (OpCode.JumpIfTrueKeep, 1, "jump by o if the top is true, else pop"),
        (OpCode.Loop, 1, "jump back by o (counts against the budget)"),
        (OpCode.Call, 1, "call the value below n arguments"),
        (OpCode.Invoke, 3, "call member k of the receiver below n arguments (cache c)"),
        (OpCode.SuperInvoke, 3, "call base-class method k on this with n arguments (cache c)"),
        (OpCode.GetSuper, 1, "push base-class method k bound to this"),
        (OpCode.Return, 0, "return the top"),
        (OpCode.ReturnNil, 0, "return nil"),
        (OpCode.Closure, 1, "make a closure of function k; operands follow: per capture (is-local, index)"),
        (OpCode.CloseUpval, 0, "close a captured top and pop it"),
        (OpCode.CloseFrom, 1, "close captures of slots s and up"),
        (OpCode.NewArray, 1, "pop n values into a new array"),
        (OpCode.ArrayPush, 1, "append n popped values to the array below"),
        (OpCode.NewMap, 1, "pop n key-value pairs into a new map"),
        (OpCode.MapPush, 1, "add n popped pairs to the map below"),
        (OpCode.Class, 1, "base -> class : make class from template k"),
        (OpCode.Method, 1, "add the closure on top as method k of the class below"),
        (OpCode.StaticMethod, 1, "add the closure on top as static function k of the class below"),
        (OpCode.ForIter, 3, "advance iterator at slot s into n loop variables, else jump by o"),
        (OpCode.ForRange, 2, "advance range at slot s, else jump by o"),
        (OpCode.Concat, 1, "pop n values, push their texts joined"),
        (OpCode.Try, 1, "push a handler at +o"),
        (OpCode.EndTry, 0, "pop the handler"),
        (OpCode.Throw, 0, "raise the top as a script error"),
        (OpCode.Import, 2, "load program k, push its static object; flag f brings its classes into scope"),
        (OpCode.MakeRef, 1, "wrap the top in an out (1) or ref (0) cell"),
        (OpCode.StoreRef, 0, "replace a cell on top with the value it holds now"),
    ];

    public static readonly int[] OperandCount = Build(r => r.Operands);
    public static readonly string[] Meaning = BuildText();

    private static int[] Build(Func<(OpCode Op, int Operands, string Meaning), int> pick)
    {
        var result = new int[Enum.GetValues<OpCode>().Length];
        foreach (var row in Rows) result[(int)row.Op] = pick(row);
        return result;
    }

    private static string[] BuildText()
    {
        var result = new string[Enum.GetValues<OpCode>().Length];
        foreach (var row in Rows) result[(int)row.Op] = row.Meaning;
        return result;
    }

    public static bool IsComplete => Rows.Length == Enum.GetValues<OpCode>().Length;
}
