/*
 * Takes a program from source text to a finished top-level function and the field names of its
 * static object. CompileProgram tokenizes, a scan gives top-level names their indices, and Program
 * then walks the tokens twice: named top-level functions first, the remaining statements second.
 * The cursor _pos and the function being written, _fn, are shared by the parsing, emitting and
 * scope helpers, so a call to one depends on where earlier calls left them. Jump offsets are
 * relative and counted from the end of the jump. A syntax error is thrown as a CompileException.
 */
using Toqn.Vm.Bytecode;
using Toqn.Vm.Syntax;
using Toqn.Vm.Values;

namespace Toqn.Vm.Compiling;

/// <summary>
/// A single-pass compiler from tokens to bytecode (Pratt expressions). Locals and captured variables are
/// resolved to slots at compile time; top-level names of the program become fields of its static object,
/// found by index. Top-level functions are compiled first so code above them can call them.
/// </summary>
internal sealed partial class Compiler
{
    /// <summary>
    /// Must end in an End token: Check reads without a bounds test, and Advance stops there.
    /// </summary>
    private readonly List<Token> _tokens;
    private readonly string _path;
    private readonly ScriptProgram _program;
    /// <summary>
    /// Top-level name to field index. Indices run from 0 without gaps and stay fixed once given, as
    /// emitted code holds them.
    /// </summary>
    private readonly Dictionary<string, int> _globals = new(StringComparer.Ordinal);
    private readonly HashSet<string> _constGlobals = new(StringComparer.Ordinal);
    private int _pos;
    private int _nesting;
    private FunctionState _fn = null!;
    private ClassContext? _class;

    private Compiler(string path, List<Token> tokens, ScriptProgram program)
    {
        _path = path;
        _tokens = tokens;
        _program = program;
    }

    /// <summary>Compiles a program. Returns its top-level function and the names of its static object,
    /// in field order.</summary>
    public static (FunctionProto Main, string[] Globals) CompileProgram(string path, string source, ScriptProgram program)
    {
        var tokens = Lexer.Tokenize(path, source);
        var c = new Compiler(path, tokens, program);
        return c.Program();
    }

    private (FunctionProto, string[]) Program()
    {
        // Takes field 0 before the scan, so its index does not depend on the program.
        _globals["param"] = 0;
        DeclareTopLevelNames();
        _fn = new FunctionState(null, FunctionKind.Program, "<program>", _path);
        // Pass one: top-level functions, so they exist before any top-level code runs.
        int depth = 0;
        for (_pos = 0; !Check(TokenKind.End);)
        {
            var k = Current.Kind;
            // Depth 0 leaves functions inside blocks and classes to be compiled with what holds
            // them. FunctionDeclaration moves _pos past the body, hence the continue without a
            // step.
            if (depth == 0 && k == TokenKind.Fn && PeekKind(1) == TokenKind.Name && AtStatementStart(_pos))
            {
                Advance();
                FunctionDeclaration(topLevel: true);
                continue;
            }
            if (k is TokenKind.LBrace or TokenKind.LParen or TokenKind.LBracket or TokenKind.Interpolation) depth++;
            else if (k is TokenKind.RBrace or TokenKind.RParen or TokenKind.RBracket or TokenKind.InterpolationEnd) depth--;
            _pos++;
        }
        // Pass two: everything else, in order.
        _pos = 0;
        while (!Check(TokenKind.End))
        {
            SkipNewlines();
            if (Check(TokenKind.End)) break;
            if (Check(TokenKind.Fn) && PeekKind(1) == TokenKind.Name)
            {
                SkipFunction();
                continue;
            }
            Declaration();
        }
        _fn.Emit(OpCode.ReturnNil);
        var names = new string[_globals.Count];
        // Built last, since GlobalSlot may add names in either pass; the gapless indices fill the
        // array exactly.
        foreach (var kv in _globals) names[kv.Value] = kv.Key;
        var proto = _fn.Finish();
        return (proto, names);
    }

    /// <summary>Finds every top-level var, const, fn, class and import alias before compiling.</summary>
    private void DeclareTopLevelNames()
    {
        int depth = 0;
        for (int i = 0; i < _tokens.Count; i++)
        {
            var t = _tokens[i];
            switch (t.Kind)
            {
                case TokenKind.LBrace or TokenKind.LParen or TokenKind.LBracket or TokenKind.Interpolation: depth++; break;
                case TokenKind.RBrace or TokenKind.RParen or TokenKind.RBracket or TokenKind.InterpolationEnd: depth--; break;
            }
            if (depth != 0) continue;
            bool starts = AtStatementStart(i);
            if (t.Kind is TokenKind.Var or TokenKind.Const && starts)
            {
                // var a = 1, b = 2: every name after 'var' or a top-level comma of this statement.
                int j = i + 1;
                // Counts brackets inside the initializers. In var a = f(1, x), b = 2 the comma
                // before x is at d 1 and ignored, so a and b are added and x is not. j runs ahead
                // on its own; i still visits these tokens, which keeps depth right.
                int d = 0;
                bool expectName = true;
                for (; j < _tokens.Count; j++)
                {
                    var u = _tokens[j];
                    if (u.Kind is TokenKind.Newline or TokenKind.Semicolon or TokenKind.End) break;
                    if (u.Kind is TokenKind.LBrace or TokenKind.LParen or TokenKind.LBracket or TokenKind.Interpolation) d++;
                    else if (u.Kind is TokenKind.RBrace or TokenKind.RParen or TokenKind.RBracket or TokenKind.InterpolationEnd) d--;
                    if (d == 0 && expectName && u.Kind == TokenKind.Name)
                    {
                        AddGlobal(u.Text!, t.Kind == TokenKind.Const);
                        expectName = false;
                    }
                    else if (d == 0 && u.Kind == TokenKind.Comma) expectName = true;
                    if (d < 0) break;
                }
            }
            else if (t.Kind is TokenKind.Fn or TokenKind.Class && starts && i + 1 < _tokens.Count && _tokens[i + 1].Kind == TokenKind.Name)
                AddGlobal(_tokens[i + 1].Text!, false);
            else if (t.Kind == TokenKind.As && i + 1 < _tokens.Count && _tokens[i + 1].Kind == TokenKind.Name)
                AddGlobal(_tokens[i + 1].Text!, false);
        }
    }

    /// <summary>
    /// A repeated name keeps its first index; a new one takes the count before insertion, so the
    /// first after param gets 1. Once marked const, a name stays const.
    /// </summary>
    private void AddGlobal(string name, bool isConst)
    {
        if (!_globals.ContainsKey(name)) _globals[name] = _globals.Count;
        if (isConst) _constGlobals.Add(name);
    }

    // ---- tokens ----

    private Token Current => _tokens[_pos];
    private Token Previous => _tokens[_pos - 1];
    private bool Check(TokenKind kind) => _tokens[_pos].Kind == kind;
    private TokenKind PeekKind(int ahead) => _pos + ahead < _tokens.Count ? _tokens[_pos + ahead].Kind : TokenKind.End;

    /// <summary>
    /// End is not passed, so the cursor stays in range. The line is copied to _fn, because Emit
    /// stamps it on the instructions that follow.
    /// </summary>
    private Token Advance()
    {
        var t = _tokens[_pos];
        if (t.Kind != TokenKind.End) _pos++;
        if (_fn is not null) _fn.Line = t.Line;
        return t;
    }

    private bool Match(TokenKind kind)
    {
        if (!Check(kind)) return false;
        Advance();
        return true;
    }

    private Token Consume(TokenKind kind, string what)
    {
        if (Check(kind)) return Advance();
        throw Error($"expected {what}, found {Describe(Current)}");
    }

    private static string Describe(Token t) => t.Kind switch
    {
        TokenKind.Name => $"'{t.Text}'",
        TokenKind.Int => $"'{t.IntValue}'",
        TokenKind.String => "a string",
        TokenKind.Real => "a number",
        _ when t.Text is not null => $"'{t.Text}'",
        _ => $"'{Lexer.Describe(t.Kind)}'",
    };

    private CompileException Error(string reason)
    {
        var at = Current.Kind == TokenKind.End && _pos > 0 ? Previous : Current;
        return new(_path, at.Line, at.Column, reason);
    }

    private CompileException ErrorAtPrevious(string reason) => new(_path, Previous.Line, Previous.Column, reason);

    private void SkipNewlines()
    {
        while (Check(TokenKind.Newline) || Check(TokenKind.Semicolon)) Advance();
    }

    private void EndStatement()
    {
        // A closing brace or the end closes a statement too, but is left for the caller that needs
        // to see it.
        if (Check(TokenKind.RBrace) || Check(TokenKind.End)) return;
        if (!Match(TokenKind.Newline) && !Match(TokenKind.Semicolon))
            throw Error($"expected end of statement, found {Describe(Current)}");
    }

    private bool AtStatementStart(int index) =>
        index == 0 || _tokens[index - 1].Kind is TokenKind.Newline or TokenKind.Semicolon or TokenKind.RBrace;

    /// <summary>Skips a top-level function declaration (pass one compiled it): 'fn', name, parameters, body.</summary>
    private void SkipFunction()
    {
        // Steps over 'fn' and the name; the loop then passes two bracketed groups, counting nested
        // brackets until depth is back at 0.
        _pos += 2;
        foreach (var (open, close) in new[] { (TokenKind.LParen, TokenKind.RParen), (TokenKind.LBrace, TokenKind.RBrace) })
        {
            while (Check(TokenKind.Newline)) _pos++;
            if (!Check(open)) return;
            int depth = 0;
            do
            {
                var k = Current.Kind;
                if (k is TokenKind.LBrace or TokenKind.LParen or TokenKind.LBracket or TokenKind.Interpolation) depth++;
                else if (k is TokenKind.RBrace or TokenKind.RParen or TokenKind.RBracket or TokenKind.InterpolationEnd) depth--;
                _pos++;
            } while (depth > 0 && !Check(TokenKind.End));
        }
        Match(TokenKind.Semicolon);
    }

    /// <summary>
    /// Bounds the compiler's recursion, so deep source gives an error instead of a stack overflow.
    /// Declaration, Function and Block share the counter: a function declared in a block costs
    /// three levels and a bare block two.
    /// </summary>
    private void EnterNesting()
    {
        if (++_nesting > Limits.MaxNesting) throw Error("nesting too deep");
    }

    private void ExitNesting() => _nesting--;

    // ---- emitting ----

    private void EmitConstant(in Value v)
    {
        // Integers within 32 bits travel in the operand; 2147483648 is one too large and goes to
        // the constant pool.
        if (v.Tag == ValueTag.Int && v.AsInt is >= int.MinValue and <= int.MaxValue) _fn.Emit(OpCode.SmallInt, (int)v.AsInt);
        else if (v.Tag == ValueTag.Nil) _fn.Emit(OpCode.Nil);
        else if (v.Tag == ValueTag.Bool) _fn.Emit(v.AsBool ? OpCode.True : OpCode.False);
        else _fn.Emit(OpCode.Const, _fn.AddConstant(v));
    }

    private int StringConstant(string s) => _fn.AddConstant(Value.Str(s));

    private int EmitJump(OpCode op)
    {
        _fn.Emit(op, 0);
        return _fn.Code.Count - 1;
    }

    /// <summary>
    /// Lands a jump at the current end of the code. The offset counts from behind the operand, so
    /// that must be the instruction's last: with the operand at 10 and the code 15 long it is 4.
    /// Recording LastJumpTarget keeps later code from fusing instructions across this point.
    /// </summary>
    private void PatchJump(int operandAt)
    {
        _fn.LastJumpTarget = _fn.Code.Count;
        int offset = _fn.Code.Count - (operandAt + 1);
        _fn.Code[operandAt] = offset;
    }

    private static OpCode OnLocal(OpCode jump) => jump switch
    {
        OpCode.JumpIfNotLtImm => OpCode.JumpIfNotLocalLtImm,
        OpCode.JumpIfNotLeImm => OpCode.JumpIfNotLocalLeImm,
        OpCode.JumpIfNotGtImm => OpCode.JumpIfNotLocalGtImm,
        _ => OpCode.JumpIfNotLocalGeImm,
    };

    /// <summary>Pops the condition and jumps when it is false; a comparison just before is fused into the
    /// jump ("if n < 2" is one instruction).</summary>
    private int EmitJumpIfFalse()
    {
        int last = _fn.LastOpStart;
        // LastOpStart is -1 after a Truncate, and a jump landing here may bring a value from
        // another path; in both cases the plain jump at the end is used. The more specific fusions
        // are tried before the general ones.
        if (last >= 0 && _fn.LastJumpTarget != _fn.Code.Count)
        {
            var op = (OpCode)_fn.Code[last];
            OpCode? fused = op switch
            {
                OpCode.Lt => OpCode.JumpIfNotLt,
                OpCode.Le => OpCode.JumpIfNotLe,
                OpCode.Gt => OpCode.JumpIfNotGt,
                OpCode.Ge => OpCode.JumpIfNotGe,
                _ => null,
            };
            OpCode? fusedImm = op switch
            {
                OpCode.LtImm => OpCode.JumpIfNotLtImm,
                OpCode.LeImm => OpCode.JumpIfNotLeImm,
                OpCode.GtImm => OpCode.JumpIfNotGtImm,
                OpCode.GeImm => OpCode.JumpIfNotGeImm,
                _ => null,
            };
            if (fused is not null && last + 1 == _fn.Code.Count && _fn.CompareOnThisFieldsAt == last)
            {
                // "if this.count >= this.max": the jump reads both fields itself.
                int read = last - 5;
                // The read is five ints long, opcode and four operands, and sits just before the
                // compare. The operands are copied before Truncate drops both; the comparison
                // lives on as an operand.
                int firstName = _fn.Code[read + 1], firstCache = _fn.Code[read + 2], secondName = _fn.Code[read + 3], secondCache = _fn.Code[read + 4];
                _fn.Truncate(read);
                _fn.Emit(OpCode.JumpIfNotThisFields, firstName, firstCache, secondName, secondCache, (int)op, 0);
                return _fn.Code.Count - 1;
            }
            if (fused is { } f && last + 1 == _fn.Code.Count)
            {
                _fn.Truncate(last);
                _fn.Emit(f, 0);
                return _fn.Code.Count - 1;
            }
            if (fusedImm is { } fi && last + 2 == _fn.Code.Count)
            {
                int n = _fn.Code[last + 1];
                if (_fn.CompareOnLocalAt == last)
                {
                    // "if n < 2" of a local: the jump reads the local itself.
                    int slot = _fn.Code[last - 1];
                    // For n < 2 with n in slot 1, the four ints LoadLocal 1 LtImm 2 become
                    // JumpIfNotLocalLtImm 1 2 0.
                    _fn.Truncate(last - 2);
                    _fn.Emit(OnLocal(fi), slot, n, 0);
                    return _fn.Code.Count - 1;
                }
                _fn.Truncate(last);
                _fn.Emit(fi, n, 0);
                return _fn.Code.Count - 1;
            }
        }
        return EmitJump(OpCode.JumpIfFalse);
    }

    /// <summary>The jump back to the top of a loop, on the loop's own line: the budget and the clock are
    /// looked at there, and their errors name the loop.</summary>
    /// <summary>The back edge of a range loop takes the next step itself and goes straight into the body
    /// after the loop's <c>ForRange</c>; when the range is done it goes on to the loop's exit.</summary>
    private void EmitRangeLoop(int loopStart, int line)
    {
        // ForRange takes three ints. With it at 10 and LoopRange at 30, the body starts at 13 and
        // the offset is 33 - 13 = 20.
        int bodyStart = loopStart + 3;
        int offset = _fn.Code.Count + 3 - bodyStart;
        int bodyLine = _fn.Line;
        _fn.Line = line;
        _fn.Emit(OpCode.LoopRange, _fn.Code[loopStart + 1], offset);
        _fn.Line = bodyLine;
    }

    private void EmitLoop(int loopStart, int line)
    {
        // Counted from behind the two-int Loop: with loopStart 10 and Loop at 30 it is 32 - 10 =
        // 22, back to the loop's first instruction.
        int offset = _fn.Code.Count + 2 - loopStart;
        int bodyLine = _fn.Line;
        _fn.Line = line;
        _fn.Emit(OpCode.Loop, offset);
        _fn.Line = bodyLine;
    }

    // ---- scopes ----

    private void BeginScope() => _fn.ScopeDepth++;

    private void EndScope()
    {
        _fn.ScopeDepth--;
        // Slot 0, the callee or receiver, stays. A captured local is closed rather than popped,
        // because closures still refer to its slot.
        while (_fn.Locals.Count > 1 && _fn.Locals[^1].Depth > _fn.ScopeDepth)
        {
            _fn.Emit(_fn.Locals[^1].Captured ? OpCode.CloseUpval : OpCode.Pop);
            _fn.Locals.RemoveAt(_fn.Locals.Count - 1);
        }
    }

    /// <summary>Emits the pops and closes that leave locals down to <paramref name="keep"/> without
    /// forgetting them (break, continue: the code after the jump still sees them).</summary>
    private void EmitDropLocals(int keep)
    {
        // The drops run on the jumping path alone, so the depth is restored for the code after it;
        // otherwise later stack depths would be counted too low. With 5 locals and keep 3, slots 4
        // and 3 go.
        int depth = _fn.Depth;
        for (int i = _fn.Locals.Count - 1; i >= keep; i--)
        {
            _fn.Emit(_fn.Locals[i].Captured ? OpCode.CloseUpval : OpCode.Pop);
        }
        _fn.Depth = depth;
    }

    /// <summary>
    /// Emits nothing: the value must be on the stack at the index returned, or be put there by the
    /// caller.
    /// </summary>
    private int DeclareLocal(string name, bool isConst = false)
    {
        if (_fn.Locals.Count >= Limits.MaxLocals) throw ErrorAtPrevious("too many local variables in one function");
        // Looks through the current scope alone, so shadowing an outer name is allowed. Hidden
        // names starting with '(' are exempt.
        for (int i = _fn.Locals.Count - 1; i >= 1 && _fn.Locals[i].Depth == _fn.ScopeDepth; i--)
        {
            if (_fn.Locals[i].Name == name && !name.StartsWith('(')) throw ErrorAtPrevious($"'{name}' is already declared in this scope");
        }
        _fn.Locals.Add(new LocalVar(name, _fn.ScopeDepth, isConst));
        return _fn.Locals.Count - 1;
    }

    /// <summary>
    /// Searches backwards, so the innermost of several equal names wins.
    /// </summary>
    private static int ResolveLocal(FunctionState fn, string name)
    {
        for (int i = fn.Locals.Count - 1; i >= 0; i--)
        {
            if (fn.Locals[i].Name == name) return i;
        }
        return -1;
    }

    /// <summary>
    /// Walks outwards until a function has the name as a local, then adds an upvalue to each
    /// function on the way back. If h inside g inside f uses f's x in slot 1, g gets (local, 1) as
    /// upvalue 0 and h gets (not local, 0). Returns -1 when no enclosing function has the name.
    /// </summary>
    private static int ResolveUpvalue(FunctionState fn, string name)
    {
        if (fn.Enclosing is null) return -1;
        int local = ResolveLocal(fn.Enclosing, name);
        if (local >= 0)
        {
            fn.Enclosing.Locals[local].Captured = true;
            return AddUpvalue(fn, true, local, name, fn.Enclosing.Locals[local].IsConst);
        }
        int up = ResolveUpvalue(fn.Enclosing, name);
        if (up >= 0) return AddUpvalue(fn, false, up, name, fn.Enclosing.Upvalues[up].IsConst);
        return -1;
    }

    private static int AddUpvalue(FunctionState fn, bool isLocal, int index, string name, bool isConst)
    {
        // Reuses the entry of a variable captured before, so its uses in one function share one
        // upvalue.
        for (int i = 0; i < fn.Upvalues.Count; i++)
        {
            if (fn.Upvalues[i].IsLocal == isLocal && fn.Upvalues[i].Index == index) return i;
        }
        if (fn.Upvalues.Count >= Limits.MaxLocals) throw new CompileException(fn.Proto.Path, fn.Line, 0, "too many captured variables in one function");
        fn.Upvalues.Add(new UpvalueRef(isLocal, index, name, isConst));
        return fn.Upvalues.Count - 1;
    }
}
