using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace KilnEngine;

/// <summary>Finds a component's routine method by name (as delayed calls and messages find theirs) and calls it for its routine.</summary>
internal static class RoutineMethods
{
    /// <summary>The routine the owner's method of that name makes, taking <paramref name="argumentCount"/> (0 or 1) parameters.</summary>
    public static IEnumerator Make(Behaviour owner, string methodName, int argumentCount, object? value)
    {
        Type type = owner.GetType();
        MethodInfo method = CallbackMethods.Find(type, methodName, argumentCount) is { } found && typeof(IEnumerator).IsAssignableFrom(found.ReturnType)
            ? found
            : throw new MissingMethodException(argumentCount == 0
                ? $"{type.Name} has no parameterless routine method {methodName}"
                : $"{type.Name} has no routine method {methodName} taking one value");
        object?[]? arguments = argumentCount == 0 ? null : [Fit(value, method.GetParameters()[0], type)];
        object? made;
        try
        {
            made = method.Invoke(owner, arguments);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(ex.InnerException);
            throw;
        }
        return made as IEnumerator ?? throw new InvalidOperationException($"{type.Name}.{methodName} made no routine");
    }

    /// <summary>The value as the parameter takes it: as it is when it fits, a number converted to the parameter's number type.</summary>
    private static object? Fit(object? value, ParameterInfo parameter, Type owner)
    {
        Type wanted = parameter.ParameterType;
        if (value == null ? !wanted.IsValueType || Nullable.GetUnderlyingType(wanted) != null : wanted.IsInstanceOfType(value))
        {
            return value;
        }
        Type target = Nullable.GetUnderlyingType(wanted) ?? wanted;
        if (value is IConvertible && value is not string && (target.IsPrimitive || target.IsEnum || target == typeof(decimal)))
        {
            return target.IsEnum
                ? Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture))
                : Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        throw new ArgumentException($"{owner.Name}.{parameter.Member.Name} takes a {wanted.Name}, not {(value == null ? "nothing" : "a " + value.GetType().Name)}");
    }
}
