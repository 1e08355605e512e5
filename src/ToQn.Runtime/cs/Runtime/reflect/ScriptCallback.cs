using System.Linq.Expressions;
using System.Reflection;

namespace toqn.runtime;

/// <summary>Host callbacks of any delegate type that call a script function with their arguments, first parameter first.</summary>
internal static class ScriptCallback
{
    static readonly MethodInfo CallValues = typeof(QnFunction).GetMethod(nameof(QnFunction.Call), [typeof(object?[])])!;

    /// <summary>A callback of <paramref name="delegateType"/> bound to <paramref name="function"/>; the result is cast to the callback's return type.</summary>
    public static Delegate Create(QnFunction function, Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")
            ?? throw new ToQnReflectException(delegateType + " has no Invoke method");
        ParameterExpression[] parameters = invoke.GetParameters()
            .Select(p => Expression.Parameter(p.ParameterType, p.Name))
            .ToArray();
        Expression call = Expression.Call(
            Expression.Constant(function),
            CallValues,
            Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object)))));
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Block(typeof(void), call)
            : Expression.Convert(call, invoke.ReturnType);
        return Expression.Lambda(delegateType, body, parameters).Compile();
    }
}
