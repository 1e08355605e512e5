using System.Reflection;

namespace Kiln.BindGen.Surface;

/// <summary>
/// One overload a binding may call: a method, a constructor or a property accessor (then
/// <see cref="Property"/> names it, and the call is written in property syntax).
/// </summary>
public sealed record Callable(MethodBase Member, PropertyInfo? Property)
{
    public ParameterInfo[] Parameters { get; } = Member.GetParameters();

    public Type ResultType => Member is MethodInfo method ? method.ReturnType : typeof(void);

    public bool IsStatic => Member.IsStatic;

    /// <summary>The fewest arguments a call may pass: the trailing optional parameters may be left out.</summary>
    public int RequiredCount
    {
        get
        {
            int required = Parameters.Length;
            while (required > 0 && Parameters[required - 1].IsOptional)
            {
                required--;
            }
            return required;
        }
    }

    public bool SameSignature(Callable other) =>
        Parameters.Select(p => p.ParameterType).SequenceEqual(other.Parameters.Select(p => p.ParameterType));
}
