namespace Toqn.Vm.Bytecode;

/// <summary>What the compiler knows of a class declaration; the <c>Class</c> instruction turns it into a
/// class at run time, when the base class is known.</summary>
internal sealed class ClassTemplate(string name, string[] fields, bool hasBase)
{
    public string Name { get; } = name;
    public string[] Fields { get; } = fields;
    public bool HasBase { get; } = hasBase;
    /// <summary>Fields whose initialiser is a constant: copied into each new instance.</summary>
    public Dictionary<string, Values.Value> Defaults { get; init; } = [];
}
