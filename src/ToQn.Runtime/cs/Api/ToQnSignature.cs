/*
 * Turns a reflected method into C# text, so that signatures can be shown or compared as strings.
 * Format gives the whole declaration, while FormatTypes leaves out the names of the method and its
 * parameters. Both spell types through TypeName, which calls itself for pointers and function
 * pointers.
 */
using System.Reflection;

namespace toqn.api;

/// <summary>The C# text of an entry point's signature, as the library's exports must declare it.</summary>
internal static class ToQnSignature
{
    public static string Format(MethodInfo method)
    {
        IEnumerable<string> parameters = method.GetParameters()
            .Select(p => $"{TypeName(p.ParameterType)} {p.Name}");
        return $"public static {TypeName(method.ReturnType)} {method.Name}({string.Join(", ", parameters)});";
    }

    /// <summary>The return and parameter types alone: what must agree for a call through the pointer.</summary>
    public static string FormatTypes(MethodInfo method) =>
        TypeName(method.ReturnType) + "(" + string.Join(", ", method.GetParameters().Select(p => TypeName(p.ParameterType))) + ")";

    static string TypeName(Type type)
    {
        if (type.IsFunctionPointer)
        {
            // C# writes the return type last, so an unmanaged pointer taking short and returning
            // int becomes "delegate* unmanaged<short, int>".
            IEnumerable<string> parts = type.GetFunctionPointerParameterTypes().Select(TypeName)
                .Append(TypeName(type.GetFunctionPointerReturnType()));
            string convention = type.IsUnmanagedFunctionPointer ? "unmanaged" : "managed";
            return $"delegate* {convention}<{string.Join(", ", parts)}>";
        }
        if (type.IsPointer)
        {
            return TypeName(type.GetElementType()!) + "*";
        }
        // A type with no keyword in this chain falls back to its reflection name, so float gives
        // "System.Single".
        return type == typeof(void) ? "void"
            : type == typeof(int) ? "int"
            : type == typeof(long) ? "long"
            : type == typeof(short) ? "short"
            : type == typeof(double) ? "double"
            : type == typeof(byte) ? "byte"
            : type == typeof(nint) ? "nint"
            : type.FullName ?? type.Name;
    }
}
