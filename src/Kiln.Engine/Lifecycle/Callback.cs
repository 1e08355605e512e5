using System.Reflection;

namespace KilnEngine;

/// <summary>
/// One found callback method and the cheapest way to call it. Parameterless methods of a plain class that return
/// nothing or an object are called straight through their code's address: reflection's invoke would compile a
/// helper for each of them on its second call, dozens of them before the first frame. Anything else (an argument,
/// a value-type result, a generic declaring type) goes through reflection.
/// </summary>
internal sealed unsafe class Callback
{
    private readonly Kind _kind;
    private readonly IntPtr _code;

    public Callback(MethodInfo method)
    {
        Method = method;
        ParameterCount = method.GetParameters().Length;
        _kind = KindOf(method, ParameterCount);
        if (_kind != Kind.Reflection)
        {
            _code = method.MethodHandle.GetFunctionPointer();
        }
    }

    private enum Kind
    {
        Reflection,
        ReturnsNothing,
        ReturnsObject,
    }

    public MethodInfo Method { get; }

    public int ParameterCount { get; }

    /// <summary>Calls the method on the target (an instance of the type it was found on), passing the argument
    /// only when the method takes one; exceptions of the method come out as they were thrown, or wrapped in a
    /// <see cref="TargetInvocationException"/> on the reflection path.</summary>
    public object? Invoke(Component target, object? argument)
    {
        switch (_kind)
        {
            case Kind.ReturnsNothing:
                ((delegate* managed<object, void>)_code)(target);
                return null;
            case Kind.ReturnsObject:
                return ((delegate* managed<object, object?>)_code)(target);
            default:
                return Method.Invoke(target, ParameterCount == 0 ? null : [argument]);
        }
    }

    private static Kind KindOf(MethodInfo method, int parameterCount)
    {
        var declaring = method.DeclaringType;
        if (parameterCount != 0 || method.IsStatic || method.IsAbstract || declaring == null || declaring.IsValueType
            || declaring.ContainsGenericParameters || declaring.IsGenericType)
        {
            return Kind.Reflection;
        }

        if (method.ReturnType == typeof(void))
        {
            return Kind.ReturnsNothing;
        }

        return method.ReturnType.IsValueType || method.ReturnType.IsByRef || method.ReturnType.IsPointer ? Kind.Reflection : Kind.ReturnsObject;
    }
}
