using System.Reflection;

namespace Kiln.BindGen.Surface;

/// <summary>
/// One overload a binding may call: a method, a constructor or a property accessor (then
/// <see cref="Property"/> names it, and the call is written in property syntax). An extension method takes the
/// script object as its extended argument: <see cref="Parameters"/> are the ones the script fills.
/// </summary>
public sealed record Callable(MethodBase Member, PropertyInfo? Property, bool Extension = false)
{
    public ParameterInfo[] Parameters { get; } = Extension ? Member.GetParameters()[1..] : Member.GetParameters();

    public Type ResultType => Member is MethodInfo method ? method.ReturnType : typeof(void);

    public bool IsStatic => Member.IsStatic && !Extension;

    /// <summary>The fewest arguments a call may pass: the trailing optional parameters (and a parameter array) may be left out.</summary>
    public int RequiredCount
    {
        get
        {
            int required = Parameters.Length;
            while (required > 0 && (Parameters[required - 1].IsOptional || Parameters[required - 1].IsDefined(typeof(ParamArrayAttribute), false)))
            {
                required--;
            }
            return required;
        }
    }

    public bool SameSignature(Callable other) =>
        Parameters.Select(p => p.ParameterType).SequenceEqual(other.Parameters.Select(p => p.ParameterType));
}
