/*
 * Compiles declarations and statements, writing bytecode as the tokens go by. Declaration looks at
 * the leading token and hands over to a handler, which starts just after its keyword. The handlers
 * share the token position and _fn, the function being written; Function swaps _fn for a nested
 * body and puts it back before the closure is emitted. Forward jumps go out with empty operands
 * that are patched once the target is known. A local's slot is its place on the stack, so the
 * depth must match the declared locals wherever paths join.
 */
using Toqn.Vm.Bytecode;
using Toqn.Vm.Syntax;
using Toqn.Vm.Values;

namespace Toqn.Vm.Compiling;

internal sealed partial class Compiler
{
    /// <summary>
    /// A block in the program body raises ScopeDepth, so a variable declared there is a local and
    /// not a field of the static object.
    /// </summary>
    private bool AtTopLevel => _fn.Kind == FunctionKind.Program && _fn.ScopeDepth == 0;

    private void Declaration()
    {
        EnterNesting();
        try
        {
            if (Match(TokenKind.Var)) VarDeclaration(false);
            else if (Match(TokenKind.Const)) VarDeclaration(true);
            else if (Match(TokenKind.Fn))
            {
                if (!Check(TokenKind.Name))
                {
                    // An anonymous function as an expression statement.
                    _pos--;
                    ExpressionStatement();
                    return;
                }
                FunctionDeclaration(topLevel: false);
            }
            else if (Match(TokenKind.Class)) ClassDeclaration();
            else if (Match(TokenKind.Import)) ImportStatement();
            else Statement();
        }
        finally
        {
            ExitNesting();
        }
    }

    /// <summary>
    /// Expects the value on top of the stack. At the top level StoreModule moves it to the name's
    /// field; elsewhere no store is emitted, because the place where the value lies becomes the
    /// local's slot.
    /// </summary>
    private void DefineVariable(string name, bool isConst)
    {
        if (AtTopLevel)
        {
            _fn.Emit(OpCode.StoreModule, GlobalSlot(name));
            return;
        }
        DeclareLocal(name, isConst);
    }

    /// <summary>The static-object field of a top-level name; names the pre-scan missed are added here.</summary>
    private int GlobalSlot(string name)
    {
        if (!_globals.ContainsKey(name)) AddGlobal(name, false);
        return _globals[name];
    }

    private void VarDeclaration(bool isConst)
    {
        do
        {
            string name = Consume(TokenKind.Name, "a variable name").Text!;
            // 'param' already owns field 0, which a top-level declaration would overwrite; a local
            // of that name just shadows it.
            if (name == "param" && AtTopLevel) throw ErrorAtPrevious("'param' is the program's parameter and cannot be declared");
            if (Match(TokenKind.Eq)) Expression();
            else if (isConst) throw Error("a const needs a value");
            else _fn.Emit(OpCode.Nil);
            // Declared after the initializer is compiled, so in an inner scope var x = x reads the
            // outer x.
            DefineVariable(name, isConst);
        } while (Match(TokenKind.Comma));
        EndStatement();
    }

    private void FunctionDeclaration(bool topLevel)
    {
        string name = Consume(TokenKind.Name, "a function name").Text!;
        if (topLevel)
        {
            Function(FunctionKind.Function, name);
            _fn.Emit(OpCode.StoreModule, GlobalSlot(name));
        }
        else if (AtTopLevel)
        {
            Function(FunctionKind.Function, name);
            _fn.Emit(OpCode.StoreModule, GlobalSlot(name));
        }
        else
        {
            // Declared first so the function can call itself.
            _fn.Emit(OpCode.Nil);
            // The Nil fills the slot while the body compiles against it; StoreLocal then replaces
            // it with the closure.
            int slot = DeclareLocal(name);
            Function(FunctionKind.Function, name);
            _fn.Emit(OpCode.StoreLocal, slot);
        }
        EndBlockStatement();
    }

    /// <summary>Compiles parameters and body into a new function and emits the closure.</summary>
    private void Function(FunctionKind kind, string name)
    {
        EnterNesting();
        var fn = new FunctionState(_fn, kind, name, _path) { Line = Previous.Line };
        fn.Proto.Program = _program;
        var outer = _fn;
        _fn = fn;
        var outerLoop = fn.Loop;
        try
        {
            BeginScope();
            Consume(TokenKind.LParen, "'(' after the function name");
            if (!Check(TokenKind.RParen))
            {
                do
                {
                    string p = Consume(TokenKind.Name, "a parameter name").Text!;
                    if (Match(TokenKind.Eq))
                    {
                        // A call that leaves this parameter out starts here; the value lands in its slot.
                        fn.DefaultStarts.Add(fn.Code.Count);
                        // Compiled before its own name is declared, so a default can read earlier
                        // parameters but not itself.
                        Expression();
                    }
                    else if (fn.DefaultStarts.Count > 0) throw ErrorAtPrevious($"parameter '{p}' needs a default: it follows one that has a default");
                    else
                    {
                        // The caller has put this argument on the stack, so no instruction
                        // accounts for it and the depth is raised by hand. For (a, b = 2) the
                        // counts end as MinArity 1 and Arity 2, with one default start at 0.
                        fn.Adjust(1);
                        fn.Proto.MinArity++;
                    }
                    DeclareLocal(p);
                    fn.Proto.Arity++;
                    if (fn.Proto.Arity > Limits.MaxArguments) throw ErrorAtPrevious("too many parameters");
                } while (Match(TokenKind.Comma));
            }
            Consume(TokenKind.RParen, "')' after the parameters");
            fn.BodyStart = fn.Code.Count;
            // Block opens no scope, so the body shares the parameters' scope and redeclaring a
            // parameter with var is an error.
            Block();
            _fn.Emit(OpCode.ReturnNil);
        }
        finally
        {
            _fn = outer;
            ExitNesting();
        }
        EmitClosure(fn);
    }

    /// <summary>
    /// Stores the finished function as a constant and emits Closure with its index, followed by a
    /// pair per captured variable: 1 and a local slot, or 0 and an upvalue index of the enclosing
    /// function. Capturing local 3 and then upvalue 0 gives k, 1, 3, 0, 0.
    /// </summary>
    private void EmitClosure(FunctionState fn)
    {
        var proto = fn.Finish();
        int k = _fn.AddConstant(Value.Fn(proto));
        var operands = new int[1 + fn.Upvalues.Count * 2];
        operands[0] = k;
        for (int i = 0; i < fn.Upvalues.Count; i++)
        {
            operands[1 + i * 2] = fn.Upvalues[i].IsLocal ? 1 : 0;
            operands[2 + i * 2] = fn.Upvalues[i].Index;
        }
        _fn.Emit(OpCode.Closure, operands);
    }

    private void Block()
    {
        Consume(TokenKind.LBrace, "'{'");
        EnterNesting();
        try
        {
            while (true)
            {
                SkipNewlines();
                // Stopping at End lets the missing brace be reported below instead of looping on a
                // token that cannot be passed.
                if (Check(TokenKind.RBrace) || Check(TokenKind.End)) break;
                Declaration();
            }
            Consume(TokenKind.RBrace, "'}'");
        }
        finally
        {
            ExitNesting();
        }
    }

    private void ScopedBlock()
    {
        BeginScope();
        Block();
        EndScope();
    }

    private void Statement()
    {
        if (Match(TokenKind.If)) IfStatement();
        else if (Match(TokenKind.While)) WhileStatement();
        else if (Match(TokenKind.For)) ForStatement();
        else if (Match(TokenKind.Return)) ReturnStatement();
        else if (Match(TokenKind.Break)) BreakStatement();
        else if (Match(TokenKind.Continue)) ContinueStatement();
        else if (Match(TokenKind.Try)) TryStatement();
        else if (Match(TokenKind.Throw))
        {
            Expression();
            _fn.Emit(OpCode.Throw);
            EndStatement();
        }
        else if (Check(TokenKind.LBrace))
        {
            ScopedBlock();
            EndBlockStatement();
        }
        else ExpressionStatement();
    }

    private void ExpressionStatement()
    {
        // An expression that leaves no value must not be followed by Pop, which would take the
        // topmost local off the stack, so the depth before and after decides.
        int depth = _fn.Depth;
        ParsePrecedence(Precedence.Or, canAssign: true);
        if (_fn.Depth > depth) _fn.Emit(OpCode.Pop);
        EndStatement();
    }

    /// <summary>After a closing brace another statement may follow on the same line.</summary>
    private void EndBlockStatement() => Match(TokenKind.Semicolon);

    /// <summary>
    /// Looks for else past line breaks, but not past a semicolon, and puts the position back if
    /// there is none. Moving _pos directly leaves _fn.Line as it was.
    /// </summary>
    private bool MatchElse()
    {
        int save = _pos;
        while (Check(TokenKind.Newline)) _pos++;
        if (Match(TokenKind.Else)) return true;
        _pos = save;
        return false;
    }

    /// <summary>An if with its else-if chain: a chain is a sequence, not nesting, however long.</summary>
    private void IfStatement()
    {
        var endJumps = new List<int>();
        while (true)
        {
            Expression();
            int elseJump = EmitJumpIfFalse();
            ScopedBlock();
            if (!MatchElse())
            {
                PatchJump(elseJump);
                break;
            }
            // The jump to the end goes out before elseJump is patched, so a false condition lands
            // behind it. For if a {} else if b {} else {} two jumps are collected here and both
            // land after the last block.
            endJumps.Add(EmitJump(OpCode.Jump));
            PatchJump(elseJump);
            if (Match(TokenKind.If)) continue;
            ScopedBlock();
            break;
        }
        foreach (int jump in endJumps) PatchJump(jump);
        EndBlockStatement();
    }

    private LoopContext BeginLoop()
    {
        var loop = new LoopContext(_fn.Loop, _fn.Locals.Count, _fn.TryDepth);
        _fn.Loop = loop;
        return loop;
    }

    /// <summary>
    /// Lands the breaks at the current position, so the back edge must already be emitted. A for
    /// loop calls it before EndScope, whose pops the breaks still need.
    /// </summary>
    private void EndLoop(LoopContext loop)
    {
        foreach (int b in loop.Breaks) PatchJump(b);
        _fn.Loop = loop.Enclosing;
    }

    private void WhileStatement()
    {
        int line = Previous.Line;
        int start = _fn.Code.Count;
        Expression();
        int exit = EmitJumpIfFalse();
        var loop = BeginLoop();
        loop.ContinueLocalCount = _fn.Locals.Count;
        ScopedBlock();
        // Continue lands on the back edge, not on the condition, so a continued pass goes through
        // Loop as well.
        foreach (int c in loop.Continues) PatchJump(c);
        EmitLoop(start, line);
        PatchJump(exit);
        EndLoop(loop);
        EndBlockStatement();
    }

    /// <summary>
    /// The value looped over stays on the stack as a hidden local, followed by a second hidden one
    /// and the loop variables. The loop instruction names just the first slot, so this order must
    /// not change.
    /// </summary>
    private void ForStatement()
    {
        int line = Previous.Line;
        BeginScope();
        string first = Consume(TokenKind.Name, "a loop variable").Text!;
        string? second = Match(TokenKind.Comma) ? Consume(TokenKind.Name, "a second loop variable").Text! : null;
        Consume(TokenKind.In, "'in'");
        Expression();
        int loopStart;
        int exitJump;
        int firstVarSlot;
        if (Match(TokenKind.DotDot))
        {
            if (second is not null) throw ErrorAtPrevious("a range loop takes one variable");
            int cur = DeclareLocal("(range)");
            Expression();
            DeclareLocal("(end)");
            _fn.Emit(OpCode.Nil);
            firstVarSlot = DeclareLocal(first);
            loopStart = _fn.Code.Count;
            _fn.Emit(OpCode.ForRange, cur, 0);
            exitJump = _fn.Code.Count - 1;
        }
        else
        {
            int iter = DeclareLocal("(iter)");
            _fn.Emit(OpCode.SmallInt, 0);
            DeclareLocal("(index)");
            _fn.Emit(OpCode.Nil);
            firstVarSlot = DeclareLocal(first);
            if (second is not null)
            {
                _fn.Emit(OpCode.Nil);
                DeclareLocal(second);
            }
            loopStart = _fn.Code.Count;
            _fn.Emit(OpCode.ForIter, iter, second is null ? 1 : 2, 0);
            exitJump = _fn.Code.Count - 1;
        }
        // Begun after the hidden locals and loop variables exist, so break and continue leave them
        // on the stack; EndScope drops them.
        var loop = BeginLoop();
        loop.ContinueLocalCount = _fn.Locals.Count;
        ScopedBlock();
        foreach (int c in loop.Continues) PatchJump(c);
        // Known only now that the body is compiled. A captured variable is closed before the back
        // edge, and after the point where continue lands, so closures made in one pass keep that
        // pass's variable.
        bool captured = _fn.Locals[firstVarSlot].Captured || (second is not null && _fn.Locals[firstVarSlot + 1].Captured);
        if (captured) _fn.Emit(OpCode.CloseFrom, firstVarSlot);
        if ((OpCode)_fn.Code[loopStart] == OpCode.ForRange) EmitRangeLoop(loopStart, line);
        else EmitLoop(loopStart, line);
        PatchJump(exitJump);
        EndLoop(loop);
        EndScope();
        EndBlockStatement();
    }

    private void BreakStatement()
    {
        // A new function starts without a loop, so break in a closure inside a loop is rejected
        // too.
        var loop = _fn.Loop ?? throw ErrorAtPrevious("'break' outside a loop");
        // Ends the try blocks opened inside the loop, whose handlers would otherwise stay active
        // after the jump. One try between the loop and the break gives one EndTry. TryDepth itself
        // is kept, as the code that follows is still inside.
        for (int i = loop.TryDepth; i < _fn.TryDepth; i++) _fn.Emit(OpCode.EndTry);
        EmitDropLocals(loop.LocalCount);
        loop.Breaks.Add(EmitJump(OpCode.Jump));
        EndStatement();
    }

    private void ContinueStatement()
    {
        var loop = _fn.Loop ?? throw ErrorAtPrevious("'continue' outside a loop");
        for (int i = loop.TryDepth; i < _fn.TryDepth; i++) _fn.Emit(OpCode.EndTry);
        EmitDropLocals(loop.ContinueLocalCount);
        loop.Continues.Add(EmitJump(OpCode.Jump));
        EndStatement();
    }

    private void ReturnStatement()
    {
        if (_fn.Kind == FunctionKind.Program) throw ErrorAtPrevious("'return' outside a function");
        if (Check(TokenKind.Newline) || Check(TokenKind.Semicolon) || Check(TokenKind.RBrace) || Check(TokenKind.End))
        {
            _fn.Emit(OpCode.ReturnNil);
        }
        else
        {
            if (_fn.Kind == FunctionKind.Constructor) throw Error("a constructor cannot return a value");
            int start = _fn.Code.Count;
            Expression();
            // "return x" of a local is one instruction; nothing can jump between its two halves.
            if (_fn.LastOpStart == start && _fn.Code.Count == start + 2 && (OpCode)_fn.Code[start] == OpCode.LoadLocal && _fn.LastJumpTarget != _fn.Code.Count)
            {
                // LoadLocal takes two ints, the opcode and the slot; the slot is read before
                // Truncate removes both.
                int slot = _fn.Code[start + 1];
                _fn.Truncate(start);
                _fn.Emit(OpCode.ReturnLocal, slot);
            }
            else _fn.Emit(OpCode.Return);
        }
        EndStatement();
    }

    private void TryStatement()
    {
        int handler = EmitJump(OpCode.Try);
        // Raised just for the guarded block: a break inside the catch must not end a try that is
        // already over.
        _fn.TryDepth++;
        ScopedBlock();
        _fn.TryDepth--;
        _fn.Emit(OpCode.EndTry);
        int end = EmitJump(OpCode.Jump);
        PatchJump(handler);
        int save = _pos;
        while (Check(TokenKind.Newline)) _pos++;
        if (!Match(TokenKind.Catch))
        {
            _pos = save;
            throw Error("expected 'catch' after the try block");
        }
        BeginScope();
        string name = Check(TokenKind.Name) ? Advance().Text! : "(error)";
        // The thrown value is on the stack when the handler starts, though no instruction here
        // pushed it, and becomes the local declared next.
        _fn.Adjust(1);
        DeclareLocal(name);
        Block();
        EndScope();
        // Patched after EndScope, whose pop removes the error value that the normal path lacks.
        PatchJump(end);
        EndBlockStatement();
    }

    private void ImportStatement()
    {
        var path = Consume(TokenKind.String, "a program path in quotes").Text!;
        int k = StringConstant(path);
        if (Match(TokenKind.As))
        {
            string name = Consume(TokenKind.Name, "a name after 'as'").Text!;
            // The last operand is 0 when the result is kept under a name and 1 when it is dropped
            // by the Pop below.
            _fn.Emit(OpCode.Import, k, 0);
            DefineVariable(name, false);
        }
        else
        {
            _fn.Emit(OpCode.Import, k, 1);
            _fn.Emit(OpCode.Pop);
        }
        EndStatement();
    }
}
