/*
 * Compiles expressions and assignments straight to bytecode by precedence climbing, without a
 * syntax tree. ParsePrecedence gives the first token to Prefix and each operator after it to
 * Infix, and both call back into it for operands. Names go through Resolve, whose VariableRef is
 * turned into an instruction by EmitLoad or EmitStore. Shorter instructions come from looking back
 * at the words just emitted, cutting them off with Truncate and emitting one instruction instead;
 * LastJumpTarget guards these merges, since a jump must not land inside the replaced words.
 * _lastVariable hands the variable just loaded to a following '.'.
 */
using Toqn.Vm.Bytecode;
using Toqn.Vm.Syntax;
using Toqn.Vm.Values;

namespace Toqn.Vm.Compiling;

internal sealed partial class Compiler
{
    /// <summary>The variable the last primary expression loaded, when it was a bare variable: a struct
    /// field written through it is stored back into it.</summary>
    private VariableRef? _lastVariable;

    /// <summary>
    /// Starts at the level of 'or' and forbids assignment, so in 'x = y = 1' the second '=' is
    /// reported as an error.
    /// </summary>
    private void Expression() => ParsePrecedence(Precedence.Or, canAssign: false);

    /// <summary>
    /// None ends the loop in ParsePrecedence. An operator added here also needs a case in Infix,
    /// whose switch falls back to Ge.
    /// </summary>
    private static Precedence InfixPrecedence(TokenKind kind) => kind switch
    {
        TokenKind.Or => Precedence.Or,
        TokenKind.And => Precedence.And,
        TokenKind.EqEq or TokenKind.BangEq => Precedence.Equality,
        TokenKind.Less or TokenKind.LessEq or TokenKind.Greater or TokenKind.GreaterEq => Precedence.Comparison,
        TokenKind.Pipe => Precedence.BitOr,
        TokenKind.Caret => Precedence.BitXor,
        TokenKind.Amp => Precedence.BitAnd,
        TokenKind.LessLess or TokenKind.GreaterGreater => Precedence.Shift,
        TokenKind.Plus or TokenKind.Minus => Precedence.Term,
        TokenKind.Star or TokenKind.Slash or TokenKind.TildeSlash or TokenKind.Percent => Precedence.Factor,
        TokenKind.LParen or TokenKind.LBracket or TokenKind.Dot => Precedence.Call,
        _ => Precedence.None,
    };

    private static bool IsAssignment(TokenKind kind) =>
        kind is TokenKind.Eq or TokenKind.PlusEq or TokenKind.MinusEq or TokenKind.StarEq or TokenKind.SlashEq or TokenKind.PercentEq
            or TokenKind.AmpEq or TokenKind.PipeEq or TokenKind.CaretEq or TokenKind.LessLessEq or TokenKind.GreaterGreaterEq;

    /// <summary>
    /// Callers deal with plain '=' first, so only '%=' reaches the default. A new operator added to
    /// IsAssignment alone would compile as Mod.
    /// </summary>
    private static OpCode CompoundOp(TokenKind kind) => kind switch
    {
        TokenKind.PlusEq => OpCode.Add,
        TokenKind.MinusEq => OpCode.Sub,
        TokenKind.StarEq => OpCode.Mul,
        TokenKind.SlashEq => OpCode.Div,
        TokenKind.AmpEq => OpCode.BitAnd,
        TokenKind.PipeEq => OpCode.BitOr,
        TokenKind.CaretEq => OpCode.BitXor,
        TokenKind.LessLessEq => OpCode.Shl,
        TokenKind.GreaterGreaterEq => OpCode.Shr,
        _ => OpCode.Mod,
    };

    /// <summary>
    /// Compiles one operand and then each operator that binds at least as tightly as the given
    /// level. start stays at the first word of the whole left side, which grows with each turn: in
    /// 'a + b + c' the second '+' gets 'a + b' as its left operand.
    /// </summary>
    private void ParsePrecedence(Precedence precedence, bool canAssign)
    {
        EnterNesting();
        try
        {
            int start = _fn.Code.Count;
            var token = Advance();
            Prefix(token, canAssign);
            while (precedence <= InfixPrecedence(Current.Kind))
            {
                var op = Advance();
                Infix(op, start, canAssign);
            }
            // An assignment operator still waiting here was not taken by a variable, index or
            // member. 'f() = 1' as a statement gives the first message, 'g(x = 1)' the second.
            if (IsAssignment(Current.Kind))
                throw Error(canAssign ? "invalid assignment target" : "assignment is a statement, not an expression");
        }
        finally
        {
            ExitNesting();
        }
    }

    private void Prefix(Token t, bool canAssign)
    {
        _lastVariable = null;
        switch (t.Kind)
        {
            case TokenKind.Int: EmitConstant(Value.Int(t.IntValue)); break;
            case TokenKind.Real: EmitConstant(Value.Real(t.RealValue)); break;
            case TokenKind.String: EmitConstant(Value.Str(t.Text!)); break;
            case TokenKind.Interpolation: InterpolatedString(t); break;
            case TokenKind.True: _fn.Emit(OpCode.True); break;
            case TokenKind.False: _fn.Emit(OpCode.False); break;
            case TokenKind.Nil: _fn.Emit(OpCode.Nil); break;
            case TokenKind.Name: NamedVariable(t.Text!, canAssign); break;
            case TokenKind.This: This(); break;
            case TokenKind.Super: Super(); break;
            case TokenKind.LParen:
                Expression();
                Consume(TokenKind.RParen, "')'");
                // Parentheses make a value out of a variable: '(p).x = 1' has no receiver
                // variable, so nothing is stored back into p.
                _lastVariable = null;
                break;
            case TokenKind.LBracket: ArrayLiteral(); break;
            case TokenKind.LBrace: MapLiteral(); break;
            case TokenKind.Fn: Function(FunctionKind.Function, "<anonymous>"); break;
            case TokenKind.Minus: Unary(OpCode.Neg, Precedence.Unary); break;
            case TokenKind.Bang: Unary(OpCode.Not, Precedence.Unary); break;
            case TokenKind.Tilde: Unary(OpCode.BitNot, Precedence.Unary); break;
            // The word binds more loosely than '!': 'not a == b' negates the comparison, while '!a
            // == b' negates only a.
            case TokenKind.Not: Unary(OpCode.Not, Precedence.Equality); break;
            default: throw new CompileException(_path, t.Line, t.Column, $"expected an expression, found {Describe(t)}");
        }
    }

    private void Unary(OpCode op, Precedence operand)
    {
        int start = _fn.Code.Count;
        ParsePrecedence(operand, false);
        // A negated or inverted literal becomes one constant, so '-5' can take part in further
        // folding. Operands that match no case below, such as a string after '-', keep the
        // instruction.
        if (_fn.IsSingleConstant(start, out var v))
        {
            if (op == OpCode.BitNot && v.Tag == ValueTag.Int)
            {
                _fn.Truncate(start);
                EmitConstant(Value.Int(~v.AsInt));
                return;
            }
            if (op == OpCode.Neg && v.Tag == ValueTag.Int)
            {
                _fn.Truncate(start);
                // Unchecked, because the smallest integer has no positive counterpart: it wraps to
                // itself instead of throwing in a checked build.
                EmitConstant(Value.Int(unchecked(-v.AsInt)));
                return;
            }
            if (op == OpCode.Neg && v.Tag == ValueTag.Real)
            {
                _fn.Truncate(start);
                EmitConstant(Value.Real(-v.AsReal));
                return;
            }
        }
        _fn.Emit(op);
        _lastVariable = null;
    }

    private void Infix(Token op, int leftStart, bool canAssign)
    {
        // Read before it is cleared, because Member needs to know which variable stood before the
        // dot.
        var receiver = _lastVariable;
        _lastVariable = null;
        switch (op.Kind)
        {
            case TokenKind.And:
                {
                    // No pop is emitted between the jump and the right operand: the jump keeps the
                    // left value as the result when taken and drops it when falling through, so
                    // both paths reach the patched target with one value.
                    int jump = EmitJump(OpCode.JumpIfFalseKeep);
                    ParsePrecedence(Precedence.And + 1, false);
                    PatchJump(jump);
                    return;
                }
            case TokenKind.Or:
                {
                    int jump = EmitJump(OpCode.JumpIfTrueKeep);
                    ParsePrecedence(Precedence.Or + 1, false);
                    PatchJump(jump);
                    return;
                }
            case TokenKind.LParen:
                CallArguments(OpCode.Call, 0);
                return;
            case TokenKind.LBracket:
                Index(canAssign);
                return;
            case TokenKind.Dot:
                Member(receiver, canAssign);
                return;
        }
        var binary = op.Kind switch
        {
            TokenKind.Plus => OpCode.Add,
            TokenKind.Minus => OpCode.Sub,
            TokenKind.Star => OpCode.Mul,
            TokenKind.Slash => OpCode.Div,
            TokenKind.TildeSlash => OpCode.IDiv,
            TokenKind.Percent => OpCode.Mod,
            TokenKind.EqEq => OpCode.Eq,
            TokenKind.BangEq => OpCode.Ne,
            TokenKind.Less => OpCode.Lt,
            TokenKind.LessEq => OpCode.Le,
            TokenKind.Greater => OpCode.Gt,
            TokenKind.Amp => OpCode.BitAnd,
            TokenKind.Pipe => OpCode.BitOr,
            TokenKind.Caret => OpCode.BitXor,
            TokenKind.LessLess => OpCode.Shl,
            TokenKind.GreaterGreater => OpCode.Shr,
            _ => OpCode.Ge,
        };
        // Asked before the right operand is compiled, while the code from leftStart on is still
        // the left operand alone.
        bool leftConst = _fn.IsSingleConstant(leftStart, out var lv);
        int rightStart = _fn.Code.Count;
        // One level higher makes operators of equal rank group to the left: '10 - 4 - 3' is (10 -
        // 4) - 3, which is 3, not 9.
        ParsePrecedence(InfixPrecedence(op.Kind) + 1, false);
        if (leftConst && _fn.IsSingleConstant(rightStart, out var rv) && ConstantFolder.TryFold(binary, lv, rv, out var folded))
        {
            _fn.Truncate(leftStart);
            EmitConstant(folded);
            return;
        }
        EmitBinary(binary, leftStart, rightStart);
    }

    /// <summary>Emits <paramref name="binary"/> on the operands compiled from <paramref name="leftStart"/> and
    /// <paramref name="rightStart"/>.</summary>
    private void EmitBinary(OpCode binary, int leftStart, int rightStart)
    {
        // The right operand has to be a single SmallInt, two words long. 'x + y' fails this test,
        // and so does '2 + x', since only the right side is looked at.
        if (ImmediateForm(binary) is { } imm && _fn.Code.Count == rightStart + 2 && (OpCode)_fn.Code[rightStart] == OpCode.SmallInt)
        {
            // "x + 1", "n < 2": the small int rides in the instruction instead of on the stack.
            int n = _fn.Code[rightStart + 1];
            _fn.Truncate(rightStart);
            bool onLocal = rightStart == leftStart + 2 && (OpCode)_fn.Code[leftStart] == OpCode.LoadLocal && _fn.LastJumpTarget <= leftStart;
            // "n - 1" of a local: read and added in one instruction; the sign tells an add from a subtract.
            if (onLocal && ((imm == OpCode.AddImm && n >= 0) || (imm == OpCode.SubImm && n > 0)))
            {
                // 'n - 0' is kept out because its operand 0 would read as an add, and 'n + -1'
                // because its sign would read as a subtract. Both use the two-instruction form
                // below.
                int slot = _fn.Code[leftStart + 1];
                _fn.Truncate(leftStart);
                _fn.Emit(OpCode.LoadLocalAddImm, slot, imm == OpCode.AddImm ? n : -n);
                return;
            }
            _fn.Emit(imm, n);
            // Notes the position of the immediate instruction just emitted, whose left operand
            // comes straight from a local.
            if (onLocal) _fn.CompareOnLocalAt = rightStart;
            return;
        }
        var code = _fn.Code;
        // Each GetThisField takes three words: opcode, name and cache. The length tests make sure
        // that each side is just that one instruction, and the jump test that no jump lands
        // between or after them.
        if (rightStart == leftStart + 3 && code.Count == rightStart + 3 && _fn.LastJumpTarget <= leftStart
            && (OpCode)code[leftStart] == OpCode.GetThisField && (OpCode)code[rightStart] == OpCode.GetThisField)
        {
            // "this.a < this.b": both fields are read by one instruction.
            int firstName = code[leftStart + 1], firstCache = code[leftStart + 2], secondName = code[rightStart + 1], secondCache = code[rightStart + 2];
            _fn.Truncate(leftStart);
            _fn.Emit(OpCode.GetThisField2, firstName, firstCache, secondName, secondCache);
            _fn.Emit(binary);
            if (binary is OpCode.Lt or OpCode.Le or OpCode.Gt or OpCode.Ge) _fn.CompareOnThisFieldsAt = _fn.LastOpStart;
            return;
        }
        _fn.Emit(binary);
    }

    /// <summary>
    /// Null means the operand has to be pushed: 'x * 2' keeps its SmallInt on the stack.
    /// </summary>
    private static OpCode? ImmediateForm(OpCode op) => op switch
    {
        OpCode.Add => OpCode.AddImm,
        OpCode.Sub => OpCode.SubImm,
        OpCode.Lt => OpCode.LtImm,
        OpCode.Le => OpCode.LeImm,
        OpCode.Gt => OpCode.GtImm,
        OpCode.Ge => OpCode.GeImm,
        _ => null,
    };

    /// <summary>
    /// The order decides what hides what: a local or a captured variable hides a field, and a field
    /// hides a program variable. Only fields declared with 'var' are reachable as bare names, and
    /// not from a static function. A name found nowhere becomes Dynamic instead of an error.
    /// </summary>
    private VariableRef Resolve(string name)
    {
        int local = ResolveLocal(_fn, name);
        if (local >= 0) return new VariableRef(VariableKind.Local, local, name, _fn.Locals[local].IsConst);
        int up = ResolveUpvalue(_fn, name);
        if (up >= 0) return new VariableRef(VariableKind.Upvalue, up, name, _fn.Upvalues[up].IsConst);
        if (_class is { InStatic: false } cls && cls.DeclaredFields.Contains(name) && InsideMethodOf())
            return new VariableRef(VariableKind.Field, 0, name, false);
        if (_globals.TryGetValue(name, out int g)) return new VariableRef(VariableKind.Module, g, name, _constGlobals.Contains(name));
        return new VariableRef(VariableKind.Dynamic, 0, name, false);
    }

    /// <summary>Whether some function between here and the class body is a method (so 'this' exists).</summary>
    private bool InsideMethodOf()
    {
        // Looks outward through the enclosing functions, so a function nested in a method also has
        // 'this'.
        for (var f = _fn; f is not null; f = f.Enclosing)
        {
            if (f.Proto.IsMethod) return true;
        }
        return false;
    }

    private void EmitLoad(VariableRef v)
    {
        switch (v.Kind)
        {
            case VariableKind.Local: _fn.Emit(OpCode.LoadLocal, v.Index); break;
            case VariableKind.Upvalue: _fn.Emit(OpCode.LoadUpval, v.Index); break;
            case VariableKind.Module: _fn.Emit(OpCode.LoadModule, v.Index); break;
            case VariableKind.Field:
                // A bare field name stands for this.name. Going through This lets a nested
                // function reach the object as an upvalue.
                This();
                _fn.Emit(OpCode.GetField, StringConstant(v.Name), _fn.NewCache());
                break;
            default: _fn.Emit(OpCode.LoadName, StringConstant(v.Name), _fn.NewCache()); break;
        }
    }

    private void EmitStore(VariableRef v)
    {
        switch (v.Kind)
        {
            case VariableKind.Local: _fn.Emit(OpCode.StoreLocal, v.Index); break;
            case VariableKind.Upvalue: _fn.Emit(OpCode.StoreUpval, v.Index); break;
            case VariableKind.Module: _fn.Emit(OpCode.StoreModule, v.Index); break;
            // Reached for Field and Dynamic, which have no plain store. NamedVariable writes
            // fields itself, and CallArguments turns both kinds away before it gets here.
            default: throw ErrorAtPrevious($"undefined variable '{v.Name}'");
        }
    }

    private void CheckAssignable(VariableRef v)
    {
        // Reading an unknown name compiles to a lookup by name at run time, but writing one is
        // refused here.
        if (v.Kind == VariableKind.Dynamic) throw ErrorAtPrevious($"undefined variable '{v.Name}'");
        if (v.IsConst) throw ErrorAtPrevious(v.Name == "this" ? "cannot assign to 'this'" : $"cannot assign to const '{v.Name}'");
        if (v.Kind == VariableKind.Module && v.Index == 0) throw ErrorAtPrevious("cannot assign to 'param'");
    }

    private void NamedVariable(string name, bool canAssign)
    {
        var v = Resolve(name);
        if (canAssign && IsAssignment(Current.Kind))
        {
            var op = Advance().Kind;
            if (v.Kind == VariableKind.Field)
            {
                This();
                if (op != TokenKind.Eq)
                {
                    // One copy of the object is used up by reading the old value, the other stays
                    // for SetFieldPop.
                    _fn.Emit(OpCode.Dup);
                    _fn.Emit(OpCode.GetField, StringConstant(name), _fn.NewCache());
                    Expression();
                    _fn.Emit(CompoundOp(op));
                }
                else Expression();
                _fn.Emit(OpCode.SetFieldPop, StringConstant(name), _fn.NewCache());
                return;
            }
            CheckAssignable(v);
            if (op != TokenKind.Eq)
            {
                // Marks both operands for EmitBinary, so 'n -= 3' with n in slot 2 can become
                // LoadLocalAddImm 2, -3, followed by StoreLocal 2.
                int loadStart = _fn.Code.Count;
                EmitLoad(v);
                int operandStart = _fn.Code.Count;
                Expression();
                EmitBinary(CompoundOp(op), loadStart, operandStart);
            }
            else Expression();
            EmitStore(v);
            return;
        }
        EmitLoad(v);
        // The null matters for a field: EmitLoad went through This, which left 'this' in
        // _lastVariable, and 'pos.x = 1' would otherwise be taken for a write to this.x.
        _lastVariable = v.Kind is VariableKind.Local or VariableKind.Upvalue or VariableKind.Module ? v : null;
    }

    private void This()
    {
        if (_class is null || _class.InStatic || !InsideMethodOf()) throw ErrorAtPrevious("'this' outside a method");
        // 'this' resolves like an ordinary variable: a local in the method itself, an upvalue in a
        // function nested in it.
        var v = Resolve("this");
        EmitLoad(v);
        _lastVariable = v;
    }

    private void Super()
    {
        if (_class is null || _class.InStatic || !InsideMethodOf()) throw ErrorAtPrevious("'super' outside a method");
        if (!_class.HasBase) throw ErrorAtPrevious($"class '{_class.Name}' has no base class");
        Consume(TokenKind.Dot, "'.' after 'super'");
        string name = Consume(TokenKind.Name, "a method name after 'super.'").Text!;
        // The object is pushed before the arguments, so 'super.hit(1, 2)' puts this, 1 and 2 on
        // the stack and then runs SuperInvoke with a count of 2. Without '(' the method is only
        // fetched.
        EmitLoad(Resolve("this"));
        if (Match(TokenKind.LParen)) CallArguments(OpCode.SuperInvoke, StringConstant(name));
        else _fn.Emit(OpCode.GetSuper, StringConstant(name));
        _lastVariable = null;
    }

    /// <summary>Compiles arguments after '(' and the call; out and ref variables are stored back after it.</summary>
    private void CallArguments(OpCode op, int nameConst)
    {
        int argc = 0;
        List<VariableRef>? writeBack = null;
        if (!Check(TokenKind.RParen))
        {
            do
            {
                // Allows a comma after the last argument. The word test below also needs a name to
                // follow, so a variable called 'out' can still be passed as 'f(out)'.
                if (Check(TokenKind.RParen)) break;
                // 'out' and 'ref' are words only here, before a variable name.
                if (Check(TokenKind.Name) && Current.Text is "out" or "ref" && PeekKind(1) == TokenKind.Name)
                {
                    bool isOut = Advance().Text == "out";
                    string name = Consume(TokenKind.Name, isOut ? "a variable after 'out'" : "a variable after 'ref'").Text!;
                    var v = Resolve(name);
                    if (v.Kind is VariableKind.Field or VariableKind.Dynamic || v.IsConst)
                        throw ErrorAtPrevious($"'{name}' cannot take an {(isOut ? "out" : "ref")} argument: it must be a variable");
                    // An out argument starts as nil, a ref argument with the variable's current
                    // value. After MakeRef one copy goes into the variable and the other stays on
                    // the stack as the argument, so the variable holds the reference during the
                    // call.
                    if (isOut) _fn.Emit(OpCode.Nil);
                    else EmitLoad(v);
                    _fn.Emit(OpCode.MakeRef, isOut ? 1 : 0);
                    _fn.Emit(OpCode.Dup);
                    EmitStore(v);
                    (writeBack ??= []).Add(v);
                }
                else Expression();
                argc++;
                if (argc > Limits.MaxArguments) throw ErrorAtPrevious("too many arguments");
            } while (Match(TokenKind.Comma));
        }
        Consume(TokenKind.RParen, "')' after the arguments");
        int last = _fn.LastOpStart;
        // With no arguments, the last instruction belongs to the receiver. The jump test refuses
        // '(a and b).update()': a jump lands after the load of b, and removing that load would
        // break the path that skips it.
        if (op == OpCode.Call) _fn.Emit(OpCode.Call, argc);
        else if (op == OpCode.Invoke && argc == 0 && last >= 0 && last == _fn.Code.Count - 2 && (OpCode)_fn.Code[last] == OpCode.LoadModule
            && _fn.LastJumpTarget != _fn.Code.Count)
        {
            // "player.update()" of a program variable: the receiver is read by the call itself.
            int global = _fn.Code[last + 1];
            _fn.Truncate(last);
            _fn.Emit(OpCode.InvokeModule, global, nameConst, 0, _fn.NewCache());
        }
        else _fn.Emit(op, nameConst, argc, _fn.NewCache());
        if (writeBack is not null)
        {
            // Replaces the reference held by each variable with what StoreRef makes of it, in
            // argument order. Without this step the variable would go on holding the reference.
            foreach (var v in writeBack)
            {
                EmitLoad(v);
                _fn.Emit(OpCode.StoreRef);
                EmitStore(v);
            }
        }
        _lastVariable = null;
    }

    private void Index(bool canAssign)
    {
        Expression();
        Consume(TokenKind.RBracket, "']'");
        if (canAssign && IsAssignment(Current.Kind))
        {
            var op = Advance().Kind;
            if (op != TokenKind.Eq)
            {
                // Copies the container and the index, so GetIndex can use up one pair while
                // SetIndex gets the other. In 'a[f()] += 1' f is therefore called once.
                _fn.Emit(OpCode.Dup2);
                _fn.Emit(OpCode.GetIndex);
                Expression();
                _fn.Emit(CompoundOp(op));
            }
            else Expression();
            _fn.Emit(OpCode.SetIndex);
            return;
        }
        _fn.Emit(OpCode.GetIndex);
    }

    private void Member(VariableRef? receiver, bool canAssign)
    {
        string name = Consume(TokenKind.Name, "a member name after '.'").Text!;
        int k = StringConstant(name);
        if (Match(TokenKind.LParen))
        {
            CallArguments(OpCode.Invoke, k);
            return;
        }
        // Holds in the method itself, where 'this' is local 0 and its two-word load was just
        // emitted. In a nested function 'this' is an upvalue, and the general path further down is
        // used.
        bool thisInSlot = receiver is { Kind: VariableKind.Local, Index: 0, Name: "this" } && JustLoadedSlotZero();
        if (canAssign && IsAssignment(Current.Kind))
        {
            // Makes 'this.hp = 0' add hp to the shape of the class; ClassDeclaration reads the
            // list only after the whole body is compiled.
            if (receiver is { Name: "this" } && _class is not null) _class.AddField(name);
            var op = Advance().Kind;
            if (thisInSlot)
            {
                // "this.x = v", "this.x += v": the receiver stays in slot 0 instead of riding on the stack.
                _fn.Truncate(_fn.Code.Count - 2);
                int valueStart = _fn.Code.Count;
                if (op != TokenKind.Eq)
                {
                    _fn.Emit(OpCode.GetThisField, k, _fn.NewCache());
                    int operandStart = _fn.Code.Count;
                    Expression();
                    EmitBinary(CompoundOp(op), valueStart, operandStart);
                }
                else Expression();
                // Tried before the store is emitted, because the test expects the field read and
                // the immediate add to be the last words of the code.
                if (!TryEmitFieldIncrement(valueStart, k)) _fn.Emit(OpCode.SetThisField, k, _fn.NewCache());
                return;
            }
            if (op != TokenKind.Eq)
            {
                // The copy is read for the old value and the original stays for the store, so
                // 'f().x += 1' calls f once.
                _fn.Emit(OpCode.Dup);
                _fn.Emit(OpCode.GetField, k, _fn.NewCache());
                Expression();
                _fn.Emit(CompoundOp(op));
            }
            else Expression();
            // SetField leaves the changed object on the stack for EmitStore to put back in its
            // variable, while SetFieldPop leaves nothing. A const variable and 'this' are not
            // stored back.
            if (receiver is { } v && v.Name != "this" && !v.IsConst)
            {
                _fn.Emit(OpCode.SetField, k, _fn.NewCache());
                EmitStore(v);
            }
            else _fn.Emit(OpCode.SetFieldPop, k, _fn.NewCache());
            return;
        }
        if (thisInSlot)
        {
            _fn.Truncate(_fn.Code.Count - 2);
            _fn.Emit(OpCode.GetThisField, k, _fn.NewCache());
            return;
        }
        _fn.Emit(OpCode.GetField, k, _fn.NewCache());
    }

    /// <summary>"this.x = this.x + n" (or "- n", "+= n", "-= n") with a small int n, compiled from
    /// <paramref name="start"/> as a read of the field and an immediate add, becomes one instruction.</summary>
    private bool TryEmitFieldIncrement(int start, int k)
    {
        var code = _fn.Code;
        // Five words are GetThisField, name, cache, then AddImm or SubImm, and n. 'this.x -= 2'
        // arrives as GetThisField k c, SubImm 2 and leaves as IncThisField k, -2, c.
        if (code.Count != start + 5 || _fn.LastJumpTarget > start) return false;
        if ((OpCode)code[start] != OpCode.GetThisField || code[start + 1] != k) return false;
        var arith = (OpCode)code[start + 3];
        int n = code[start + 4];
        // The sign of the operand tells an add from a subtract, so an error still names the operator.
        int delta;
        if (arith == OpCode.AddImm && n >= 0) delta = n;
        else if (arith == OpCode.SubImm && n > 0) delta = -n;
        else return false;
        // The cache index given to the field read is passed on, so no new one is needed.
        int cache = code[start + 2];
        _fn.Truncate(start);
        _fn.Emit(OpCode.IncThisField, k, delta, cache);
        return true;
    }

    /// <summary>Whether the last instruction is "LoadLocal 0" and no jump lands after it.</summary>
    private bool JustLoadedSlotZero() =>
        _fn.LastOpStart == _fn.Code.Count - 2 && _fn.LastOpStart >= 0 && _fn.LastJumpTarget != _fn.Code.Count
        && (OpCode)_fn.Code[_fn.LastOpStart] == OpCode.LoadLocal && _fn.Code[_fn.LastOpStart + 1] == 0;

    /// <summary>A base-class reference: a name, optionally followed by '.member' parts.</summary>
    private void NamedValue()
    {
        // Takes only names and dots, no calls or operators: 'lib.Shape' loads lib and then gets
        // its member Shape.
        string name = Consume(TokenKind.Name, "a base class name").Text!;
        EmitLoad(Resolve(name));
        while (Match(TokenKind.Dot))
        {
            string member = Consume(TokenKind.Name, "a member name").Text!;
            _fn.Emit(OpCode.GetField, StringConstant(member), _fn.NewCache());
        }
    }
}
