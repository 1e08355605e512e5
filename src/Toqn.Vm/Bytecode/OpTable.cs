/*
 * Describes the instructions in one list of rows and spreads its columns into arrays indexed by
 * OpCode, so a lookup is a plain array read. CodeCheck uses them with JumpDirection and EndsFlow
 * to find where instructions start, where jumps land and how deep the stack is. A jump counts from
 * the next instruction: a Loop at 20 is two words wide, so an offset of 12 leads to 22 - 12 = 10.
 * A new instruction needs a row, a place in JumpDirection if it jumps, and one in EndsFlow if
 * nothing follows it. Gaps compares a list of rows with the enum.
 */
namespace Toqn.Vm.Bytecode;

/// <summary>The one table of instructions: operands, stack effect and a short meaning, read by the compiler's
/// emitter, the code check and the disassembler.</summary>
/// <remarks>
/// Each operand is one word, named by a letter: <c>k</c> a constant, <c>c</c> an inline cache, <c>s</c> a slot
/// of the frame, <c>g</c> a program variable, <c>u</c> a captured variable, <c>a</c> a count of values on
/// the stack, <c>o</c> a jump offset (always the last operand), <c>n</c> an int, <c>f</c> a flag, <c>x</c>
/// a compare instruction. A closure's captures follow its operands, two words each.
/// </remarks>
internal static class OpTable
{
    /// <summary>
    /// Must stay above the arrays built by ByCode: static fields are initialised in the order they
    /// are written, and ByCode would find Rows null. The order of the rows is free, since they are
    /// placed by Op. An effect gives the values taken and the values left; the longer form adds the
    /// values taken per counted item and the position of the count among the operands. Call is (1,
    /// 1, 1, 0): with 3 arguments it takes 1 + 3 = 4 values and leaves 1. InvokeModule ends in 2
    /// because its count is the third operand.
    /// </summary>
    private static readonly (OpCode Op, string Operands, StackEffect Effect, string Meaning)[] Rows =
    [
        (OpCode.Const, "k", new(0, 1), "push constant k"),
        (OpCode.SmallInt, "n", new(0, 1), "push the int n"),
        (OpCode.Nil, "", new(0, 1), "push nil"),
        (OpCode.True, "", new(0, 1), "push true"),
        (OpCode.False, "", new(0, 1), "push false"),
        (OpCode.Pop, "", new(1, 0), "drop the top"),
        (OpCode.Dup, "", new(1, 2), "copy the top"),
        (OpCode.Dup2, "", new(2, 4), "copy the top two"),
        (OpCode.LoadLocal, "s", new(0, 1), "push local slot s"),
        (OpCode.LoadLocalAddImm, "sn", new(0, 1), "push local slot s plus n; a negative n subtracts"),
        (OpCode.StoreLocal, "s", new(1, 0), "pop into local slot s"),
        (OpCode.LoadUpval, "u", new(0, 1), "push captured variable u"),
        (OpCode.StoreUpval, "u", new(1, 0), "pop into captured variable u"),
        (OpCode.LoadModule, "g", new(0, 1), "push program variable g"),
        (OpCode.StoreModule, "g", new(1, 0), "pop into program variable g"),
        (OpCode.LoadName, "kc", new(0, 1), "push imported or built-in name k (cache c)"),
        (OpCode.GetField, "kc", new(1, 1), "replace object with its member k (cache c)"),
        (OpCode.SetField, "kc", new(2, 1), "obj val -> obj' : set member k (cache c); obj' is the changed struct or obj"),
        (OpCode.SetFieldPop, "kc", new(2, 0), "obj val -> : set member k (cache c); a struct here has no variable to go back to"),
        (OpCode.GetThisField, "kc", new(0, 1), "push member k of this (cache c)"),
        (OpCode.GetThisField2, "kckc", new(0, 2), "push member k of this (cache c), then member k2 (cache c2)"),
        (OpCode.SetThisField, "kc", new(1, 0), "val -> : set member k of this (cache c)"),
        (OpCode.IncThisField, "knc", new(0, 0), "add n to member k of this (cache c); a negative n subtracts"),
        (OpCode.GetIndex, "", new(2, 1), "obj idx -> obj[idx]"),
        (OpCode.SetIndex, "", new(3, 0), "obj idx val -> ; obj[idx] = val"),
        (OpCode.Add, "", new(2, 1), "a b -> a + b"),
        (OpCode.Sub, "", new(2, 1), "a b -> a - b"),
        (OpCode.Mul, "", new(2, 1), "a b -> a * b"),
        (OpCode.Div, "", new(2, 1), "a b -> a / b (real)"),
        (OpCode.IDiv, "", new(2, 1), "a b -> a ~/ b"),
        (OpCode.Mod, "", new(2, 1), "a b -> a % b"),
        (OpCode.Neg, "", new(1, 1), "a -> -a"),
        (OpCode.Not, "", new(1, 1), "a -> not a"),
        (OpCode.Eq, "", new(2, 1), "a b -> a == b"),
        (OpCode.Ne, "", new(2, 1), "a b -> a != b"),
        (OpCode.Lt, "", new(2, 1), "a b -> a < b"),
        (OpCode.Le, "", new(2, 1), "a b -> a <= b"),
        (OpCode.Gt, "", new(2, 1), "a b -> a > b"),
        (OpCode.Ge, "", new(2, 1), "a b -> a >= b"),
        (OpCode.AddImm, "n", new(1, 1), "a -> a + n"),
        (OpCode.SubImm, "n", new(1, 1), "a -> a - n"),
        (OpCode.LtImm, "n", new(1, 1), "a -> a < n"),
        (OpCode.LeImm, "n", new(1, 1), "a -> a <= n"),
        (OpCode.GtImm, "n", new(1, 1), "a -> a > n"),
        (OpCode.GeImm, "n", new(1, 1), "a -> a >= n"),
        (OpCode.JumpIfNotLt, "o", new(2, 0), "a b -> ; jump by o unless a < b"),
        (OpCode.JumpIfNotLe, "o", new(2, 0), "a b -> ; jump by o unless a <= b"),
        (OpCode.JumpIfNotGt, "o", new(2, 0), "a b -> ; jump by o unless a > b"),
        (OpCode.JumpIfNotGe, "o", new(2, 0), "a b -> ; jump by o unless a >= b"),
        (OpCode.JumpIfNotLtImm, "no", new(1, 0), "a -> ; jump by o unless a < n"),
        (OpCode.JumpIfNotLeImm, "no", new(1, 0), "a -> ; jump by o unless a <= n"),
        (OpCode.JumpIfNotGtImm, "no", new(1, 0), "a -> ; jump by o unless a > n"),
        (OpCode.JumpIfNotGeImm, "no", new(1, 0), "a -> ; jump by o unless a >= n"),
        (OpCode.JumpIfNotLocalLtImm, "sno", new(0, 0), "jump by o unless local slot s < n"),
        (OpCode.JumpIfNotLocalLeImm, "sno", new(0, 0), "jump by o unless local slot s <= n"),
        (OpCode.JumpIfNotLocalGtImm, "sno", new(0, 0), "jump by o unless local slot s > n"),
        (OpCode.JumpIfNotLocalGeImm, "sno", new(0, 0), "jump by o unless local slot s >= n"),
        (OpCode.JumpIfNotThisFields, "kckcxo", new(0, 0), "jump by o unless member k of this (cache c) and member k2 (cache c2) compare as instruction op says"),
        (OpCode.Jump, "o", new(0, 0), "jump forward by o"),
        (OpCode.JumpIfFalse, "o", new(1, 0), "pop; jump by o if false"),
        (OpCode.JumpIfFalseKeep, "o", new(1, 0), "jump by o if the top is false, else pop"),
        (OpCode.JumpIfTrueKeep, "o", new(1, 0), "jump by o if the top is true, else pop"),
        (OpCode.Loop, "o", new(0, 0), "jump back by o (counts against the budget)"),
        (OpCode.LoopRange, "so", new(0, 0), "advance range at slot s and jump back by o into the body, else go on (counts against the budget)"),
        (OpCode.Call, "a", new(1, 1, 1, 0), "call the value below n arguments"),
        (OpCode.Invoke, "kac", new(1, 1, 1, 1), "call member k of the receiver below n arguments (cache c)"),
        (OpCode.InvokeModule, "gkac", new(0, 1, 1, 2), "call member k of program variable g with n arguments (cache c)"),
        (OpCode.SuperInvoke, "kac", new(1, 1, 1, 1), "call base-class method k on this with n arguments (cache c)"),
        (OpCode.GetSuper, "k", new(1, 1), "push base-class method k bound to this"),
        (OpCode.Return, "", new(1, 0), "return the top"),
        (OpCode.ReturnNil, "", new(0, 0), "return nil"),
        (OpCode.ReturnLocal, "s", new(0, 0), "return local slot s"),
        (OpCode.Closure, "k", new(0, 1), "make a closure of function k; operands follow: per capture (is-local, index)"),
        (OpCode.CloseUpval, "", new(1, 0), "close a captured top and pop it"),
        (OpCode.CloseFrom, "s", new(0, 0), "close captures of slots s and up"),
        (OpCode.NewArray, "a", new(0, 1, 1, 0), "pop n values into a new array"),
        (OpCode.ArrayPush, "a", new(1, 1, 1, 0), "append n popped values to the array below"),
        (OpCode.NewMap, "a", new(0, 1, 2, 0), "pop n key-value pairs into a new map"),
        (OpCode.MapPush, "a", new(1, 1, 2, 0), "add n popped pairs to the map below"),
        (OpCode.Class, "k", new(1, 1), "base -> class : make class from template k"),
        (OpCode.Method, "k", new(2, 1), "add the closure on top as method k of the class below"),
        (OpCode.StaticMethod, "k", new(2, 1), "add the closure on top as static function k of the class below"),
        (OpCode.ForIter, "sao", new(0, 0), "advance iterator at slot s into n loop variables, else jump by o"),
        (OpCode.ForRange, "so", new(0, 0), "advance range at slot s, else jump by o"),
        (OpCode.Concat, "a", new(0, 1, 1, 0), "pop n values, push their texts joined"),
        (OpCode.Try, "o", new(0, 0), "push a handler at +o"),
        (OpCode.EndTry, "", new(0, 0), "pop the handler"),
        (OpCode.Throw, "", new(1, 0), "raise the top as a script error"),
        (OpCode.Import, "kf", new(0, 1), "load program k, push its static object; flag f brings its classes into scope"),
        (OpCode.MakeRef, "f", new(1, 1), "wrap the top in an out (1) or ref (0) cell"),
        (OpCode.StoreRef, "", new(1, 1), "replace a cell on top with the value it holds now"),
        (OpCode.BitAnd, "", new(2, 1), "a b -> a & b (ints)"),
        (OpCode.BitOr, "", new(2, 1), "a b -> a | b (ints)"),
        (OpCode.BitXor, "", new(2, 1), "a b -> a ^ b (ints)"),
        (OpCode.Shl, "", new(2, 1), "a b -> a << b (ints, b in 0..63)"),
        (OpCode.Shr, "", new(2, 1), "a b -> a >> b (ints, b in 0..63, sign kept)"),
        (OpCode.BitNot, "", new(1, 1), "a -> ~a (int)"),
    ];

    /// <summary>
    /// Leaves out the instruction word itself and a closure's capture words; CodeCheck.Width adds
    /// both. The length of this array is also the limit at which CodeCheck.Verify calls a word an
    /// unknown instruction.
    /// </summary>
    public static readonly int[] OperandCount = ByCode(r => r.Operands.Length);
    /// <summary>
    /// The position of a letter is the position of its operand: letter i describes the word at ip +
    /// 1 + i. CodeCheck relies on this to range-check constants, caches, counts, compares and the
    /// slot, so a wrong letter in a row means a wrong check or none.
    /// </summary>
    public static readonly string[] OperandKinds = ByCode(r => r.Operands);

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
    /// <summary>
    /// Describes the path that goes on to the next instruction. The taken jump can differ, and
    /// CodeCheck.CheckDepths handles those cases itself: JumpIfFalseKeep at depth 3 goes on at 2
    /// but jumps with 3, and Try enters its handler one deeper, for the error. A new instruction
    /// whose two paths differ needs a case there as well.
    /// </summary>
    public static readonly StackEffect[] Effect = ByCode(r => r.Effect);
    /// <summary>
    /// Text for people; the stack checks read Effect, so a change to a row's effect must be
    /// repeated in its wording by hand.
    /// </summary>
    public static readonly string[] Meaning = ByCode(r => r.Meaning);

    /// <summary>
    /// Builds one column as an array indexed by instruction number. It does not complain about a
    /// faulty table: a missing row leaves the default, 0 operands or a null string, and of two rows
    /// for one instruction the later wins. Gaps is the method that finds both.
    /// </summary>
    private static T[] ByCode<T>(Func<(OpCode Op, string Operands, StackEffect Effect, string Meaning), T> pick)
    {
        // Sized from the rows, not by the enum's reflection, which would cost every start of a machine.
        int count = 0;
        // The length is the highest instruction number plus 1, as numbering starts at 0. If the
        // last enum member had no row, the arrays would be too short to index with it, whereas a
        // hole in the middle only leaves a default entry.
        foreach (var row in Rows) count = Math.Max(count, (int)row.Op + 1);
        var result = new T[count];
        foreach (var row in Rows) result[(int)row.Op] = pick(row);
        return result;
    }

    /// <summary>What is wrong with a table listing <paramref name="rowCodes"/>: instructions with no row,
    /// and instructions with more than one; empty when every instruction has exactly one row.</summary>
    public static List<string> Gaps(IEnumerable<OpCode> rowCodes)
    {
        // The codes come in as a parameter, so a list with known holes or repeats can be tested as
        // well as the real one. Counting them first lets each instruction be looked up once.
        var seen = rowCodes.CountBy(op => op).ToDictionary(kv => kv.Key, kv => kv.Value);
        var gaps = new List<string>();
        // Goes through the enum, not the rows, because an instruction without a row could not be
        // noticed from the rows alone. The messages come in the order of the enum's values. The
        // reflection this takes is paid only when Gaps is called.
        foreach (var op in Enum.GetValues<OpCode>())
        {
            // An instruction that is missing from the counts gives 0, which the next test reports.
            int n = seen.GetValueOrDefault(op);
            // Exactly one row adds nothing. If Add were listed twice and Sub not at all, the
            // result would be "Add has 2 rows" and "Sub has no row".
            if (n == 0) gaps.Add($"{op} has no row");
            else if (n > 1) gaps.Add($"{op} has {n} rows");
        }
        return gaps;
    }

    /// <summary>
    /// The codes as the rows list them, repeats included, which is what Gaps needs; the arrays
    /// above have already lost a repeated row. The sequence is lazy and walks the rows anew each
    /// time it is enumerated.
    /// </summary>
    public static IEnumerable<OpCode> RowCodes => Rows.Select(r => r.Op);
}
