using System.Reflection;

namespace Kiln.BindGen.Surface;

/// <summary>One script function of a bound class: its name, kind, form and what it calls; the id comes from the id file.</summary>
public sealed class Registration
{
    public required string ScriptName { get; init; }

    public required FunctionKind Kind { get; init; }

    public required BindingForm Form { get; init; }

    /// <summary>The overloads of a method-form or constructor registration, in declaration order.</summary>
    public IReadOnlyList<Callable> Overloads { get; init; } = [];

    public FieldInfo? Field { get; init; }

    public EventInfo? Event { get; init; }

    public int Id { get; set; }

    /// <summary>The binding function's name: two underscores and the script name; <c>____new</c> for the constructor.</summary>
    public string FunctionName => "__" + ScriptName;
}
