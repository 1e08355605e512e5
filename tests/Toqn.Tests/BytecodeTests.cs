/*
 * Holds the compiler's output to the instruction table, which gives each opcode its operand count
 * and stack effect. Corpus files are compiled by CompiledFunctions, flattened into a list of
 * functions by AllFunctions, then walked word by word or handed to StackDepthCheck. Two other
 * tests need no corpus: one feeds hand-written code words to CodeCheck.Verify, the other compiles
 * a one-method class and looks for a fused opcode through Instructions. Decoding rests on one
 * layout: an opcode word, its operands, and for Closure two extra words per upvalue. A change to
 * that layout has to be made in both places here that step through code.
 */
using Toqn.Vm.Bytecode;
using Toqn.Vm.Compiling;
using Toqn.Vm.Syntax;
using Toqn.Vm.Values;

namespace Toqn.Tests;

public sealed class BytecodeTests
{
    /// <summary>
    /// Gaps reports opcodes with no row and opcodes with several, so an empty result means the rows
    /// and the enum match one to one.
    /// </summary>
    [Fact]
    public void Every_instruction_has_exactly_one_row_in_the_table() => Assert.Empty(OpTable.Gaps(OpTable.RowCodes));

    /// <summary>
    /// Guards the check above: if Gaps returned nothing whatever it was given, that test would pass
    /// without proving anything.
    /// </summary>
    [Fact]
    public void A_duplicated_row_and_a_missing_one_are_both_found()
    {
        // Starts from one row per opcode, drops Pop's and adds a second for Const, so exactly two
        // complaints are due, in the order asserted.
        var rows = Enum.GetValues<OpCode>().Where(op => op != OpCode.Pop).Append(OpCode.Const);
        Assert.Equal(["Const has 2 rows", "Pop has no row"], OpTable.Gaps(rows));
    }

    /// <summary>Walking the code by the table's operand counts lands exactly on every instruction: the
    /// compiler and the table agree, and every jump lands on an instruction start.</summary>
    [Theory]
    [MemberData(nameof(CorpusTests.Files), MemberType = typeof(CorpusTests))]
    public void Compiled_code_agrees_with_the_instruction_table(string file)
    {
        // A corpus file that does not compile gives an empty list, so the loop body is skipped and
        // the case passes.
        foreach (var p in CompiledFunctions(file))
        {
            var starts = new HashSet<int>();
            // Targets are collected first and checked after the walk, because a forward jump
            // points at an instruction whose start has not been recorded yet.
            var targets = new List<int>();
            int ip = 0;
            while (ip < p.Code.Length)
            {
                starts.Add(ip);
                // Checked before the word is used as an index into the table. The upper bound
                // relies on opcodes being numbered from 0 without gaps.
                Assert.InRange(p.Code[ip], 0, Enum.GetValues<OpCode>().Length - 1);
                var op = (OpCode)p.Code[ip];
                int count = OpTable.OperandCount[(int)op];
                // Closure is the one instruction whose length is not fixed by the table. Its first
                // operand names the constant holding the inner function, and each upvalue of that
                // function adds two words: 3 upvalues add 6. Without this the walk would read
                // those words as opcodes.
                if (op == OpCode.Closure) count += 2 * ((FunctionProto)p.Constants[p.Code[ip + 1]].Obj!).UpvalueCount;
                int next = ip + 1 + count;
                // The last operand of a forward jump is a distance counted from the next
                // instruction, not from the jump itself: Jump 3 at offset 0 has next = 2 and lands
                // on 5. The name test takes in the fused compare-and-jump opcodes, so a new one is
                // covered if its name starts with JumpIfNot and its distance stays last.
                if (op is OpCode.Jump or OpCode.JumpIfFalse or OpCode.JumpIfFalseKeep or OpCode.JumpIfTrueKeep or OpCode.Try or OpCode.ForIter or OpCode.ForRange
                    || op.ToString().StartsWith("JumpIfNot", StringComparison.Ordinal))
                    targets.Add(next + p.Code[next - 1]);
                // Backward jumps store a positive distance that is subtracted: a Loop 4 at offset
                // 1 has next = 3 and would land on -1.
                if (op is OpCode.Loop or OpCode.LoopRange) targets.Add(next - p.Code[next - 1]);
                ip = next;
            }
            // A last instruction with too few operand words would carry ip past the end, so
            // equality is needed, not just the end of the loop.
            Assert.Equal(p.Code.Length, ip);
            // The offset just past the code is not in starts, so a jump to the very end fails too.
            foreach (int t in targets) Assert.Contains(t, starts);
        }
    }

    /// <summary>The interpreter reads code, constants, caches and the stack unchecked, so code that could take
    /// it outside its arrays or its frame never leaves the compiler. Each function here has one constant, one
    /// cache and the given number of slots.</summary>
    [Theory]
    [InlineData(new[] { (int)OpCode.Nil, (int)OpCode.Return }, new int[0], 2, null)]
    [InlineData(new[] { (int)OpCode.Nil }, new int[0], 2, "runs off its end")]
    [InlineData(new[] { (int)OpCode.Const }, new int[0], 2, "operands past the end")]
    [InlineData(new[] { 999 }, new int[0], 2, "unknown instruction")]
    [InlineData(new[] { (int)OpCode.Jump, 1, (int)OpCode.SmallInt, 7, (int)OpCode.ReturnNil }, new int[0], 2, "a jump to 3")]
    [InlineData(new[] { (int)OpCode.Jump, 3, (int)OpCode.ReturnNil }, new int[0], 2, "a jump to 5")]
    [InlineData(new[] { (int)OpCode.Nil, (int)OpCode.Loop, 4 }, new int[0], 2, "a jump to -1")]
    [InlineData(new[] { (int)OpCode.Try, int.MaxValue, (int)OpCode.ReturnNil }, new int[0], 2, "a jump to 2147483649")]
    [InlineData(new[] { (int)OpCode.SmallInt, 1, (int)OpCode.Return }, new[] { 1 }, 2, "a default entry")]
    [InlineData(new[] { (int)OpCode.Const, 1, (int)OpCode.Return }, new int[0], 2, "constant 1 of 1")]
    [InlineData(new[] { (int)OpCode.LoadName, 0, 1, (int)OpCode.Return }, new int[0], 2, "cache 1 of 1")]
    [InlineData(new[] { (int)OpCode.Nil, (int)OpCode.Call, -1, (int)OpCode.Return }, new int[0], 4, "a count of -1")]
    [InlineData(new[] { (int)OpCode.JumpIfNotThisFields, 0, 0, 0, 0, (int)OpCode.Add, 0, (int)OpCode.ReturnNil }, new int[0], 2, "a compare that is instruction")]
    [InlineData(new[] { (int)OpCode.SmallInt, 1, (int)OpCode.SmallInt, 2, (int)OpCode.Return }, new int[0], 2, "a depth of 3 outside the frame's 2 slots")]
    [InlineData(new[] { (int)OpCode.Add, (int)OpCode.ReturnNil }, new int[0], 4, "2 values taken at depth 1")]
    [InlineData(new[] { (int)OpCode.Dup2, (int)OpCode.ReturnNil }, new int[0], 8, "2 values taken at depth 1")]
    [InlineData(new[] { (int)OpCode.True, (int)OpCode.JumpIfFalse, 1, (int)OpCode.Nil, (int)OpCode.ReturnNil }, new int[0], 4, "reached at depths")]
    [InlineData(new[] { (int)OpCode.LoadLocal, 1, (int)OpCode.Return }, new int[0], 4, "slot 1 at depth 1")]
    [InlineData(new[] { (int)OpCode.Nil, (int)OpCode.ForRange, 0, 0, (int)OpCode.ReturnNil }, new int[0], 4, "slot 0 at depth 2")]
    [InlineData(new[] { (int)OpCode.Nil, (int)OpCode.Nil, (int)OpCode.ForRange, 0, 0, (int)OpCode.ReturnNil }, new int[0], 4, null)]
    [InlineData(new[] { (int)OpCode.Try, 1, (int)OpCode.ReturnNil, (int)OpCode.Return }, new int[0], 1, "a depth of 2 outside the frame's 1 slots")]
    [InlineData(new[] { (int)OpCode.SmallInt, 1, (int)OpCode.Return, (int)OpCode.ReturnLocal, 2 }, new[] { 3 }, 4, "slot 2 at depth 1")]
    public void Code_that_could_leave_its_function_is_refused(int[] words, int[] entries, int slots, string? fault)
    {
        // Arity follows the number of default entries, so most rows describe a function without
        // parameters. Such a function starts at depth 1, with slot 0 already taken: two SmallInt
        // pushes reach depth 3 and overflow a frame of 2 slots.
        var p = new FunctionProto("f", "/t.qn")
        {
            Code = words,
            DefaultEntries = entries,
            MaxSlots = slots,
            Arity = entries.Length,
            Constants = [Value.Str("x")],
            Caches = new InlineCache[1],
        };
        // Verify only inspects the words and nothing is run, so broken code can be tried here. The
        // row with int.MaxValue expects 2147483649, that is 2 + 2147483647, so the target must be
        // computed in something wider than int.
        var refused = Record.Exception(() => CodeCheck.Verify(p));
        // A null fault marks code that must be accepted. Otherwise the exception must be exactly
        // InvalidOperationException, and the text ties the refusal to the intended rule rather
        // than to another one the same words might break.
        if (fault is null) Assert.Null(refused);
        else Assert.Contains(fault, Assert.IsType<InvalidOperationException>(refused).Message);
    }

    /// <summary>The table's stack effects, followed along every path, give one depth per instruction and
    /// stay within the frame the compiler sized.</summary>
    [Theory]
    [MemberData(nameof(CorpusTests.Files), MemberType = typeof(CorpusTests))]
    public void Stack_effects_of_the_table_fit_the_compiled_frames(string file) =>
        Assert.Empty(CompiledFunctions(file).SelectMany(StackDepthCheck.Problems));

    /// <summary>The compiler fuses a pair or triple of instructions only where the fused one means the same:
    /// the same field, the same receiver in slot 0, and no jump landing between the parts.</summary>
    [Theory]
    [InlineData("fn f() { this.x = this.x + 1 }", "IncThisField", true)]
    [InlineData("fn f() { this.x += 2 }", "IncThisField", true)]
    [InlineData("fn f() { this.x -= 3 }", "IncThisField", true)]
    [InlineData("fn f() { this.x = this.x - 1 }", "IncThisField", true)]
    [InlineData("fn f() { this.x = this.y + 1 }", "IncThisField", false)]
    [InlineData("fn f() { this.x = this.x + this.y }", "IncThisField", false)]
    [InlineData("fn f() { this.x = (this.x or 5) + 1 }", "IncThisField", false)]
    [InlineData("fn f() { this.x = this.x * 2 }", "IncThisField", false)]
    [InlineData("fn f() { this.x = this.x - 0 }", "IncThisField", false)]
    [InlineData("fn f() { this.x += 1 }", "SetThisField", false)]
    [InlineData("fn f() { this.x = 1 + this.x }", "IncThisField", false)]
    [InlineData("fn f() { return this.x < this.y }", "GetThisField2", true)]
    [InlineData("fn f() { return this.x + this.y + this.x }", "GetThisField2", true)]
    [InlineData("fn f() { return (this.x or 1) < this.y }", "GetThisField2", false)]
    [InlineData("fn f() { return this.x < 2 }", "GetThisField2", false)]
    [InlineData("fn f() { return this.x + 1 + this.y }", "GetThisField2", false)]
    [InlineData("fn f() { if this.x < this.y { return 1 } }", "JumpIfNotThisFields", true)]
    [InlineData("fn f() { while this.x >= this.y { this.x -= 1 } }", "JumpIfNotThisFields", true)]
    [InlineData("fn f() { if this.x == this.y { return 1 } }", "JumpIfNotThisFields", false)]
    [InlineData("fn f() { if not (this.x < this.y) { return 1 } }", "JumpIfNotThisFields", false)]
    [InlineData("fn f() { var c = this.x < this.y\n return c }", "JumpIfNotThisFields", false)]
    [InlineData("fn f() { return g.size() }", "InvokeModule", true)]
    [InlineData("fn f() { return g.size(1) }", "InvokeModule", false)]
    [InlineData("fn f(n) { return (n or g).size() }", "InvokeModule", false)]
    [InlineData("fn f(n) { return n.size() }", "InvokeModule", false)]
    [InlineData("fn f(n) { return n - 1 }", "LoadLocalAddImm", true)]
    [InlineData("fn f(n) { n += 2 }", "LoadLocalAddImm", true)]
    [InlineData("fn f(n) { return n - 0 }", "LoadLocalAddImm", false)]
    [InlineData("fn f(n) { return 1 + n }", "LoadLocalAddImm", false)]
    [InlineData("fn f(n) { return n * 2 }", "LoadLocalAddImm", false)]
    [InlineData("fn f(n) { if n < 2 { return 1 } }", "JumpIfNotLocalLtImm", true)]
    [InlineData("fn f(n) { while n >= 1 { n -= 1 } }", "JumpIfNotLocalGeImm", true)]
    [InlineData("fn f(n) { if (n or 1) < 2 { return 1 } }", "JumpIfNotLocalLtImm", false)]
    [InlineData("fn f(n) { if not (n < 2) { return 1 } }", "JumpIfNotLocalLtImm", false)]
    [InlineData("fn f(n) { var c = n < 2\n return c }", "JumpIfNotLocalLtImm", false)]
    [InlineData("fn f(n) { if n + 1 < 2 { return 1 } }", "JumpIfNotLocalLtImm", false)]
    public void Fused_instructions_are_chosen_only_where_they_mean_the_same(string method, string fused, bool expected)
    {
        // The source is compiled but never run. g is a module variable, which the InvokeModule
        // rows need, and the constructor gives the class its fields x and y.
        string source = $"var g = nil\nclass A {{ fn new() {{ this.x = 0; this.y = 1 }} {method} }}";
        var (main, _) = Compiler.CompileProgram("/fuse.qn", source, new ScriptProgram("/fuse.qn"));
        // Only f is examined, so what the compiler emits for the constructor or the top level
        // cannot affect the result. Single throws if f is not found exactly once.
        var f = AllFunctions(main).Single(p => p.Name == "f");
        // Looks for the opcode anywhere in f, not for a count or a position. A misspelt opcode
        // name makes Enum.Parse throw, so a row expecting false cannot pass by a typo.
        Assert.Equal(expected, Instructions(f).Contains(Enum.Parse<OpCode>(fused)));
    }

    /// <summary>
    /// Lists the opcodes in code order without following jumps. Operands have to be stepped over,
    /// since an operand such as 7 could equal the number of some opcode.
    /// </summary>
    private static List<OpCode> Instructions(FunctionProto p)
    {
        var ops = new List<OpCode>();
        for (int ip = 0; ip < p.Code.Length;)
        {
            var op = (OpCode)p.Code[ip];
            ops.Add(op);
            int count = OpTable.OperandCount[(int)op];
            // The same variable length of Closure as in the table walk above; the two must stay in
            // step.
            if (op == OpCode.Closure) count += 2 * ((FunctionProto)p.Constants[p.Code[ip + 1]].Obj!).UpvalueCount;
            ip += 1 + count;
        }
        return ops;
    }

    /// <summary>
    /// Breadth-first search from the top-level function through the constants, where nested
    /// functions and methods are kept. It keeps no record of functions already seen, so it relies
    /// on each being held by one parent.
    /// </summary>
    private static List<FunctionProto> AllFunctions(FunctionProto main)
    {
        var all = new List<FunctionProto>();
        var pending = new Queue<FunctionProto>([main]);
        while (pending.Count > 0)
        {
            var p = pending.Dequeue();
            all.Add(p);
            foreach (var c in p.Constants) if (c.Obj is FunctionProto inner) pending.Enqueue(inner);
        }
        return all;
    }

    /// <summary>
    /// Compiles a corpus file under its relative name with a leading slash and returns the
    /// top-level function and those nested in it. Only CompileException is caught; a missing file,
    /// for instance, fails the test.
    /// </summary>
    private static List<FunctionProto> CompiledFunctions(string file)
    {
        FunctionProto main;
        try
        {
            (main, _) = Compiler.CompileProgram("/" + file, File.ReadAllText(Path.Combine(CorpusRunner.Root, file)), new ScriptProgram("/" + file));
        }
        catch (CompileException)
        {
            // Some corpus files are meant not to compile and have no code to check. Whether the
            // error was the expected one is not judged here.
            return [];
        }
        return AllFunctions(main);
    }
}
