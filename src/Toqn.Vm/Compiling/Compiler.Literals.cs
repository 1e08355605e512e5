/*
 * Compiles interpolated strings, arrays and maps by pushing their parts and then emitting one
 * instruction that takes a counted run of them. Long arrays and maps are built in batches: the
 * first flush creates the collection and later ones push onto it, so the number of waiting values
 * stays bounded. pending and started carry that state between a literal and its flush method.
 */
using Toqn.Vm.Bytecode;
using Toqn.Vm.Syntax;
using Toqn.Vm.Values;

namespace Toqn.Vm.Compiling;

internal sealed partial class Compiler
{
    private void InterpolatedString(Token first)
    {
        int parts = 0;
        // Empty text pieces are left out: "a{x}b" gives Concat 3, while "{x}" gives Concat 1.
        if (first.Text!.Length > 0)
        {
            EmitConstant(Value.Str(first.Text));
            parts++;
        }
        while (true)
        {
            Expression();
            parts++;
            var t = Advance();
            if (t.Kind is not (TokenKind.InterpolationMid or TokenKind.InterpolationEnd))
                throw new CompileException(_path, t.Line, t.Column, "expected '}' to close the interpolation");
            if (t.Text!.Length > 0)
            {
                EmitConstant(Value.Str(t.Text));
                parts++;
            }
            if (t.Kind == TokenKind.InterpolationEnd) break;
            if (parts > 200) throw new CompileException(_path, t.Line, t.Column, "too many interpolated parts");
        }
        _fn.Emit(OpCode.Concat, parts);
    }

    private void ArrayLiteral()
    {
        int pending = 0;
        bool started = false;
        while (!Check(TokenKind.RBracket))
        {
            Expression();
            pending++;
            // An array of 70 elements becomes NewArray 32, ArrayPush 32 and ArrayPush 6.
            if (pending == 32)
            {
                FlushArray(ref pending, ref started);
            }
            if (!Match(TokenKind.Comma)) break;
        }
        Consume(TokenKind.RBracket, "']' to close the array");
        // '[]' still needs its NewArray 0, while exactly 32 elements need no further push.
        if (!started || pending > 0) FlushArray(ref pending, ref started);
    }

    private void FlushArray(ref int pending, ref bool started)
    {
        if (!started) _fn.Emit(OpCode.NewArray, pending);
        else _fn.Emit(OpCode.ArrayPush, pending);
        started = true;
        pending = 0;
    }

    private void MapLiteral()
    {
        int pending = 0;
        bool started = false;
        SkipNewlines();
        while (!Check(TokenKind.RBrace))
        {
            // A bare name before ':' is the key's text, not a variable; '(name): 1' uses the
            // variable's value.
            if (Check(TokenKind.Name) && PeekKind(1) == TokenKind.Colon) EmitConstant(Value.Str(Advance().Text!));
            else Expression();
            Consume(TokenKind.Colon, "':' after a map key");
            SkipNewlines();
            Expression();
            pending++;
            // Counts pairs, so at most 32 values wait on the stack for one flush.
            if (pending == 16) FlushMap(ref pending, ref started);
            SkipNewlines();
            if (!Match(TokenKind.Comma)) break;
            SkipNewlines();
        }
        SkipNewlines();
        Consume(TokenKind.RBrace, "'}' to close the map");
        if (!started || pending > 0) FlushMap(ref pending, ref started);
    }

    private void FlushMap(ref int pending, ref bool started)
    {
        if (!started) _fn.Emit(OpCode.NewMap, pending);
        else _fn.Emit(OpCode.MapPush, pending);
        started = true;
        pending = 0;
    }
}
