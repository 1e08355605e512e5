/*
 * Collects the types that a type depends on by combining reflection over its declared members with
 * a walk through their IL. Of yields the types found in signatures, fields and locals and hands
 * each method body to InBody, which decodes the instructions one by one. Results come lazily, may
 * repeat, and are not taken apart, so a caller that cares about array elements or generic
 * arguments must unwrap them.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Toqn.Tests;

/// <summary>The types a type's code names: its signatures, fields, locals, and the members and types its
/// method bodies' instructions refer to (read from the IL, so a fully qualified name counts too).</summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out; they belong to the base type, which Of yields by
    /// itself.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes, which start with 0xFE, have
    /// negative keys. InBody must build its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(c => c.Value);

    public static IEnumerable<Type> Of(Type type)
    {
        if (type.BaseType is { } b) yield return b;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(Everything)) yield return f.FieldType;
        foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            var body = m.GetMethodBody();
            // Abstract and extern methods have no IL body, but their signature types have already
            // been yielded.
            if (body is null) continue;
            foreach (var local in body.LocalVariables) yield return local.LocalType;
            foreach (var t in InBody(m, body.GetILAsByteArray() ?? [])) yield return t;
        }
    }

    private static IEnumerable<Type> InBody(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens in generic code can refer to type parameters, and ResolveMember needs these
        // arguments to resolve them.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int ip = 0; ip < il.Length;)
        {
            // The bytes FE 01 become 0xFE01, or -511 as a short, while a one-byte opcode is its
            // own value. After this, ip must move past exactly the opcode and its operand, or
            // operand bytes would be read as instructions.
            short value = il[ip] == 0xFE ? (short)(0xFE00 | il[ip + 1]) : il[ip];
            ip += il[ip] == 0xFE ? 2 : 1;
            var code = Codes[value];
            switch (code.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    // A token may name a type, a method or a field. For a member only the
                    // declaring type is yielded, not the types in its signature.
                    var member = module.ResolveMember(BitConverter.ToInt32(il, ip), typeArgs, methodArgs);
                    if (member is Type t) yield return t;
                    else if (member?.DeclaringType is { } owner) yield return owner;
                    ip += 4;
                    break;
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many 4-byte targets, so three
                    // targets take 4 + 4 * 3 = 16 bytes.
                    ip += 4 + 4 * BitConverter.ToInt32(il, ip);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    ip += 1;
                    break;
                case OperandType.InlineVar:
                    ip += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    ip += 8;
                    break;
                default:
                    // The remaining kinds, such as long branches, 32-bit integers, strings and
                    // 32-bit floats, have 4-byte operands.
                    ip += 4;
                    break;
            }
        }
    }
}
