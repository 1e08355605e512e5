using Toqn.Vm.Bytecode;
using Toqn.Vm.Runtime;
using Toqn.Vm.Syntax;
using Toqn.Vm.Values;

namespace Toqn.Vm.Compiling;

internal sealed partial class Compiler
{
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

    private void DefineVariable(string name, bool isConst)
    {
        if (AtTopLevel)
        {
            _fn.Emit(OpCode.StoreModule, -1, GlobalSlot(name));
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
            if (name == "param" && AtTopLevel) throw ErrorAtPrevious("'param' is the program's parameter and cannot be declared");
            if (Match(TokenKind.Eq)) Expression();
            else if (isConst) throw Error("a const needs a value");
            else _fn.Emit(OpCode.Nil, 1);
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
            _fn.Emit(OpCode.StoreModule, -1, GlobalSlot(name));
        }
        else if (AtTopLevel)
        {
            Function(FunctionKind.Function, name);
            _fn.Emit(OpCode.StoreModule, -1, GlobalSlot(name));
        }
        else
        {
            // Declared first so the function can call itself.
            _fn.Emit(OpCode.Nil, 1);
            int slot = DeclareLocal(name);
            Function(FunctionKind.Function, name);
            _fn.Emit(OpCode.StoreLocal, -1, slot);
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
                    DeclareLocal(p);
                    fn.Adjust(1);
                    fn.Proto.Arity++;
                    if (fn.Proto.Arity > Limits.MaxArguments) throw ErrorAtPrevious("too many parameters");
                } while (Match(TokenKind.Comma));
            }
            Consume(TokenKind.RParen, "')' after the parameters");
            Block();
            _fn.Emit(OpCode.ReturnNil, 0);
        }
        finally
        {
            _fn = outer;
            ExitNesting();
        }
        EmitClosure(fn);
    }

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
        _fn.Emit(OpCode.Closure, 1, operands);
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
            _fn.Emit(OpCode.Throw, -1);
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
        int depth = _fn.Depth;
        ParsePrecedence(Precedence.Or, canAssign: true);
        if (_fn.Depth > depth) _fn.Emit(OpCode.Pop, -1);
        EndStatement();
    }

    /// <summary>After a closing brace another statement may follow on the same line.</summary>
    private void EndBlockStatement() => Match(TokenKind.Semicolon);

    private bool MatchElse()
    {
        int save = _pos;
        while (Check(TokenKind.Newline)) _pos++;
        if (Match(TokenKind.Else)) return true;
        _pos = save;
        return false;
    }

    private void IfStatement()
    {
        Expression();
        int elseJump = EmitJump(OpCode.JumpIfFalse, -1);
        ScopedBlock();
        if (MatchElse())
        {
            int endJump = EmitJump(OpCode.Jump, 0);
            PatchJump(elseJump);
            if (Match(TokenKind.If))
            {
                EnterNesting();
                try { IfStatement(); }
                finally { ExitNesting(); }
                PatchJump(endJump);
                return;
            }
            ScopedBlock();
            PatchJump(endJump);
        }
        else PatchJump(elseJump);
        EndBlockStatement();
    }

    private LoopContext BeginLoop()
    {
        var loop = new LoopContext(_fn.Loop, _fn.Locals.Count, _fn.TryDepth);
        _fn.Loop = loop;
        return loop;
    }

    private void EndLoop(LoopContext loop)
    {
        foreach (int b in loop.Breaks) PatchJump(b);
        _fn.Loop = loop.Enclosing;
    }

    private void WhileStatement()
    {
        int start = _fn.Code.Count;
        Expression();
        int exit = EmitJump(OpCode.JumpIfFalse, -1);
        var loop = BeginLoop();
        loop.ContinueLocalCount = _fn.Locals.Count;
        ScopedBlock();
        foreach (int c in loop.Continues) PatchJump(c);
        EmitLoop(start);
        PatchJump(exit);
        EndLoop(loop);
        EndBlockStatement();
    }

    private void ForStatement()
    {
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
            _fn.Emit(OpCode.Nil, 1);
            firstVarSlot = DeclareLocal(first);
            loopStart = _fn.Code.Count;
            _fn.Emit(OpCode.ForRange, 0, cur, 0);
            exitJump = _fn.Code.Count - 1;
        }
        else
        {
            int iter = DeclareLocal("(iter)");
            _fn.Emit(OpCode.SmallInt, 1, 0);
            DeclareLocal("(index)");
            _fn.Emit(OpCode.Nil, 1);
            firstVarSlot = DeclareLocal(first);
            if (second is not null)
            {
                _fn.Emit(OpCode.Nil, 1);
                DeclareLocal(second);
            }
            loopStart = _fn.Code.Count;
            _fn.Emit(OpCode.ForIter, 0, iter, second is null ? 1 : 2, 0);
            exitJump = _fn.Code.Count - 1;
        }
        var loop = BeginLoop();
        loop.ContinueLocalCount = _fn.Locals.Count;
        ScopedBlock();
        foreach (int c in loop.Continues) PatchJump(c);
        bool captured = _fn.Locals[firstVarSlot].Captured || (second is not null && _fn.Locals[firstVarSlot + 1].Captured);
        if (captured) _fn.Emit(OpCode.CloseFrom, 0, firstVarSlot);
        EmitLoop(loopStart);
        PatchJump(exitJump);
        EndLoop(loop);
        EndScope();
        EndBlockStatement();
    }

    private void BreakStatement()
    {
        var loop = _fn.Loop ?? throw ErrorAtPrevious("'break' outside a loop");
        for (int i = loop.TryDepth; i < _fn.TryDepth; i++) _fn.Emit(OpCode.EndTry, 0);
        EmitDropLocals(loop.LocalCount);
        loop.Breaks.Add(EmitJump(OpCode.Jump, 0));
        EndStatement();
    }

    private void ContinueStatement()
    {
        var loop = _fn.Loop ?? throw ErrorAtPrevious("'continue' outside a loop");
        for (int i = loop.TryDepth; i < _fn.TryDepth; i++) _fn.Emit(OpCode.EndTry, 0);
        EmitDropLocals(loop.ContinueLocalCount);
        loop.Continues.Add(EmitJump(OpCode.Jump, 0));
        EndStatement();
    }

    private void ReturnStatement()
    {
        if (_fn.Kind == FunctionKind.Program) throw ErrorAtPrevious("'return' outside a function");
        if (Check(TokenKind.Newline) || Check(TokenKind.Semicolon) || Check(TokenKind.RBrace) || Check(TokenKind.End))
        {
            _fn.Emit(OpCode.ReturnNil, 0);
        }
        else
        {
            if (_fn.Kind == FunctionKind.Constructor) throw Error("a constructor cannot return a value");
            Expression();
            _fn.Emit(OpCode.Return, -1);
        }
        EndStatement();
    }

    private void TryStatement()
    {
        int handler = EmitJump(OpCode.Try, 0);
        _fn.TryDepth++;
        ScopedBlock();
        _fn.TryDepth--;
        _fn.Emit(OpCode.EndTry, 0);
        int end = EmitJump(OpCode.Jump, 0);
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
        _fn.Adjust(1);
        DeclareLocal(name);
        Block();
        EndScope();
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
            _fn.Emit(OpCode.Import, 1, k, 0);
            DefineVariable(name, false);
        }
        else
        {
            _fn.Emit(OpCode.Import, 1, k, 1);
            _fn.Emit(OpCode.Pop, -1);
        }
        EndStatement();
    }

    private void ClassDeclaration()
    {
        string name = Consume(TokenKind.Name, "a class name").Text!;
        bool hasBase = false;
        if (Match(TokenKind.Colon))
        {
            hasBase = true;
            NamedValue();
        }
        else _fn.Emit(OpCode.Nil, 1);
        var declared = ScanClassFields();
        int templateConst = _fn.AddConstant(Value.Nil);
        _fn.Emit(OpCode.Class, 0, templateConst);
        int localSlot = -1;
        if (!AtTopLevel) localSlot = DeclareLocal(name);

        var cls = new ClassContext(name, _class, hasBase, declared);
        _class = cls;
        FunctionState? init = null;
        var defaults = new Dictionary<string, Value>(StringComparer.Ordinal);
        try
        {
            Consume(TokenKind.LBrace, "'{' to open the class body");
            while (true)
            {
                SkipNewlines();
                if (Check(TokenKind.RBrace) || Check(TokenKind.End)) break;
                if (Match(TokenKind.Var)) init = FieldDeclarations(init, defaults);
                else if (Match(TokenKind.Static))
                {
                    Consume(TokenKind.Fn, "'fn' after 'static'");
                    string m = Consume(TokenKind.Name, "a function name").Text!;
                    cls.InStatic = true;
                    Function(FunctionKind.Function, m);
                    cls.InStatic = false;
                    _fn.Emit(OpCode.StaticMethod, -1, StringConstant(m));
                    EndBlockStatement();
                }
                else if (Match(TokenKind.Fn))
                {
                    string m = Consume(TokenKind.Name, "a method name").Text!;
                    Function(m == "new" ? FunctionKind.Constructor : FunctionKind.Method, m);
                    _fn.Emit(OpCode.Method, -1, StringConstant(m));
                    EndBlockStatement();
                }
                else throw Error($"expected 'var', 'fn' or 'static fn' in a class body, found {Describe(Current)}");
            }
            Consume(TokenKind.RBrace, "'}' to close the class body");
            if (init is not null && init.Code.Count > 0)
            {
                var outer = _fn;
                _fn = init;
                _fn.Emit(OpCode.ReturnNil, 0);
                _fn = outer;
                EmitClosure(init);
                _fn.Emit(OpCode.Method, -1, StringConstant("<init>"));
            }
        }
        finally
        {
            _class = cls.Enclosing;
        }
        _fn.Constants[templateConst] = Value.ClassOf(new ClassTemplate(name, cls.Fields.ToArray(), hasBase) { Defaults = defaults });
        if (localSlot < 0) _fn.Emit(OpCode.StoreModule, -1, GlobalSlot(name));
        EndBlockStatement();
    }

    /// <summary>The names declared with 'var' directly in the class body that starts at the current '{'.</summary>
    private HashSet<string> ScanClassFields()
    {
        var result = new HashSet<string>(StringComparer.Ordinal);
        int depth = 0;
        for (int i = _pos; i < _tokens.Count; i++)
        {
            var k = _tokens[i].Kind;
            if (k is TokenKind.LBrace or TokenKind.LParen or TokenKind.LBracket or TokenKind.Interpolation) depth++;
            else if (k is TokenKind.RBrace or TokenKind.RParen or TokenKind.RBracket or TokenKind.InterpolationEnd)
            {
                if (--depth <= 0) break;
            }
            else if (depth == 1 && k == TokenKind.Var)
            {
                for (int j = i + 1; j < _tokens.Count && _tokens[j].Kind is not (TokenKind.Newline or TokenKind.Semicolon or TokenKind.End); j++)
                {
                    if (_tokens[j].Kind == TokenKind.Name && _tokens[j - 1].Kind is TokenKind.Var or TokenKind.Comma) result.Add(_tokens[j].Text!);
                }
            }
        }
        return result;
    }

    private FunctionState FieldDeclarations(FunctionState? init, Dictionary<string, Value> defaults)
    {
        init ??= new FunctionState(_fn, FunctionKind.Initializer, "<init>", _path) { Line = Previous.Line };
        init.Proto.Program = _program;
        do
        {
            string name = Consume(TokenKind.Name, "a field name").Text!;
            _class!.AddField(name);
            if (!Match(TokenKind.Eq)) continue;
            var outer = _fn;
            _fn = init;
            try
            {
                int start = _fn.Code.Count;
                _fn.Emit(OpCode.LoadLocal, 1, 0);
                int exprStart = _fn.Code.Count;
                Expression();
                if (_fn.IsSingleConstant(exprStart, out var constant))
                {
                    _fn.Truncate(start);
                    _fn.Adjust(-2);
                    defaults[name] = constant;
                }
                else
                {
                    _fn.Emit(OpCode.SetFieldPop, -2, StringConstant(name), _fn.NewCache());
                }
            }
            finally
            {
                _fn = outer;
            }
        } while (Match(TokenKind.Comma));
        EndStatement();
        return init;
    }
}
