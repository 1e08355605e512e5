using Toqn.Vm.Bytecode;
using Toqn.Vm.Values;

namespace Toqn.Vm.Compiling;

/// <summary>Evaluates operators on two constants at compile time; anything that would raise is left for
/// run time so the error carries its line and trace.</summary>
internal static class ConstantFolder
{
    public static bool TryFold(OpCode op, in Value a, in Value b, out Value result)
    {
        result = default;
        if (op is OpCode.IDiv or OpCode.Mod && b.IsNumber && b.ToDouble() == 0) return false;
        if (a.IsString && b.IsString && op == OpCode.Add && a.AsString.Length + b.AsString.Length > 4096) return false;
        try
        {
            result = Arithmetic.Binary(op, a, b);
            return true;
        }
        catch (ScriptException)
        {
            return false;
        }
    }
}
