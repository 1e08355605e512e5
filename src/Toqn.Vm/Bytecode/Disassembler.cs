/*
 * Turns compiled functions into text, one line per instruction. Disassemble walks a function and
 * the functions nested in its constants, calling Instruction for each offset; InstructionTrace
 * calls Instruction directly for a single step. Instruction lengths come from CodeCheck.Width, so
 * listing and check agree on where an instruction starts.
 */
using System.Text;
using Toqn.Vm.Values;

namespace Toqn.Vm.Bytecode;

/// <summary>Readable listings of compiled functions, from the one instruction table.</summary>
internal static class Disassembler
{
    public static string Disassemble(FunctionProto proto)
    {
        var sb = new StringBuilder();
        // Nested functions wait here, so each is listed whole after the one that holds it, not in
        // its middle.
        var pending = new Queue<FunctionProto>();
        pending.Enqueue(proto);
        while (pending.Count > 0)
        {
            var p = pending.Dequeue();
            sb.Append("== ").Append(p.Name).Append(" (").Append(p.Path).Append(") arity ").Append(p.Arity)
              .Append(", slots ").Append(p.MaxSlots).Append('\n');
            // No step in the loop header: Instruction returns the next offset.
            for (int ip = 0; ip < p.Code.Length;)
            {
                ip = Instruction(sb, p, ip);
                sb.Append('\n');
            }
            foreach (var c in p.Constants) if (c.Obj is FunctionProto inner) pending.Enqueue(inner);
        }
        return sb.ToString();
    }

    /// <summary>Appends one instruction; returns the offset of the next.</summary>
    public static int Instruction(StringBuilder sb, FunctionProto p, int ip)
    {
        var op = (OpCode)p.Code[ip];
        // Width counts a closure's capture words too, so these are printed after its operands.
        int count = CodeCheck.Width(p, ip) - 1;
        sb.Append($"{ip,5} {p.LineAt(ip),4}  {op,-16}");
        for (int i = 1; i <= count && ip + i < p.Code.Length; i++) sb.Append(' ').Append(p.Code[ip + i]);
        if (op is OpCode.Const or OpCode.LoadName or OpCode.GetField or OpCode.SetField or OpCode.SetFieldPop or OpCode.GetThisField or OpCode.GetThisField2 or OpCode.JumpIfNotThisFields or OpCode.SetThisField or OpCode.IncThisField or OpCode.Invoke or OpCode.InvokeModule
            or OpCode.SuperInvoke or OpCode.GetSuper or OpCode.Method or OpCode.StaticMethod or OpCode.Import or OpCode.Closure)
        {
            // InvokeModule has the program variable as its first operand, so its name constant is
            // one word further on.
            var c = p.Constants[p.Code[op == OpCode.InvokeModule ? ip + 2 : ip + 1]];
            sb.Append("    ; ").Append(c.Obj is FunctionProto f ? "<fn " + f.Name + ">" : c.Obj is ClassTemplate t ? "<class " + t.Name + ">" : ValueFormatter.ToText(c));
            // The operands are k c k c x o, which puts the compare at ip + 5 and the second name
            // at ip + 3.
            if (op == OpCode.JumpIfNotThisFields) sb.Append(' ').Append((OpCode)p.Code[ip + 5]);
            if (op is OpCode.GetThisField2 or OpCode.JumpIfNotThisFields) sb.Append(", ").Append(ValueFormatter.ToText(p.Constants[p.Code[ip + 3]]));
        }
        return ip + 1 + count;
    }
}
