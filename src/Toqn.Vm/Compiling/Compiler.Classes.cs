/*
 * Compiles a class declaration in one pass over its body, after a look-ahead has collected the
 * names declared with 'var'. ClassDeclaration keeps the class value on the stack while the
 * functions of the body are compiled and attached to it. FieldDeclarations puts constant initial
 * values in a table and compiles the others into one shared initializer function. _class is the
 * class being compiled and _fn the function that receives code; both are swapped on the way and
 * have to be put back.
 */
using Toqn.Vm.Bytecode;
using Toqn.Vm.Syntax;
using Toqn.Vm.Values;

namespace Toqn.Vm.Compiling;

internal sealed partial class Compiler
{
    private void ClassDeclaration()
    {
        string name = Consume(TokenKind.Name, "a class name").Text!;
        bool hasBase = false;
        // The Class instruction finds a value beneath it either way, the base or nil; hasBase goes
        // into the template as well.
        if (Match(TokenKind.Colon))
        {
            hasBase = true;
            NamedValue();
        }
        else _fn.Emit(OpCode.Nil);
        // Has to run before a method is compiled: Resolve takes a bare name for a field only if it
        // is in this set, so a method above the 'var' line can use the field too.
        var declared = ScanClassFields();
        // Reserves the index that the Class instruction carries. The real template replaces this
        // nil after the body, because 'this.x = ...' in a method can still add fields.
        int templateConst = _fn.AddConstant(Value.Nil);
        _fn.Emit(OpCode.Class, templateConst);
        int localSlot = -1;
        // Declared before the body, so the methods can refer to the class by name. Without a local
        // slot, StoreModule puts the class in its program variable at the end.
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
                    _fn.Emit(OpCode.StaticMethod, StringConstant(m));
                    EndBlockStatement();
                }
                else if (Match(TokenKind.Fn))
                {
                    string m = Consume(TokenKind.Name, "a method name").Text!;
                    Function(m == "new" ? FunctionKind.Constructor : FunctionKind.Method, m);
                    _fn.Emit(OpCode.Method, StringConstant(m));
                    EndBlockStatement();
                }
                else throw Error($"expected 'var', 'fn' or 'static fn' in a class body, found {Describe(Current)}");
            }
            Consume(TokenKind.RBrace, "'}' to close the class body");
            // 'var hp = 10, name' creates init but leaves it empty, and then no "<init>" method is
            // emitted.
            if (init is not null && init.Code.Count > 0)
            {
                var outer = _fn;
                _fn = init;
                _fn.Emit(OpCode.ReturnNil);
                _fn = outer;
                EmitClosure(init);
                _fn.Emit(OpCode.Method, StringConstant("<init>"));
            }
        }
        finally
        {
            _class = cls.Enclosing;
        }
        _fn.Constants[templateConst] = Value.ClassOf(new ClassTemplate(name, cls.Fields.ToArray(), hasBase) { Defaults = defaults });
        if (localSlot < 0) _fn.Emit(OpCode.StoreModule, GlobalSlot(name));
        EndBlockStatement();
    }

    /// <summary>The names declared with 'var' directly in the class body that starts at the current '{'.</summary>
    private HashSet<string> ScanClassFields()
    {
        var result = new HashSet<string>(StringComparer.Ordinal);
        int depth = 0;
        for (int i = _pos; i < _tokens.Count; i++)
        {
            // Depth is 1 directly in the class body and at least 2 inside a method's braces, so a
            // method's own 'var' is passed over.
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
            // In a do-while, continue goes to the loop condition, so the comma in 'var a, b = 2'
            // is still matched.
            if (!Match(TokenKind.Eq)) continue;
            var outer = _fn;
            _fn = init;
            try
            {
                int start = _fn.Code.Count;
                _fn.Emit(OpCode.LoadLocal, 0);
                int exprStart = _fn.Code.Count;
                Expression();
                if (_fn.IsSingleConstant(exprStart, out var constant))
                {
                    // Cuts from start, not exprStart, so the load of the object goes too: 'var hp
                    // = 10' leaves no code, only defaults["hp"] = 10.
                    _fn.Truncate(start);
                    defaults[name] = constant;
                }
                else
                {
                    _fn.Emit(OpCode.SetFieldPop, StringConstant(name), _fn.NewCache());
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
