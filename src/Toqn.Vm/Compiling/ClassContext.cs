namespace Toqn.Vm.Compiling;

internal sealed class ClassContext(string name, ClassContext? enclosing, bool hasBase, HashSet<string> declaredFields)
{
    public string Name { get; } = name;
    public ClassContext? Enclosing { get; } = enclosing;
    public bool HasBase { get; } = hasBase;
    /// <summary>Fields declared with <c>var</c> in the class body: bare names in methods reach them.</summary>
    public HashSet<string> DeclaredFields { get; } = declaredFields;
    /// <summary>Every field of the shape: declared ones and those assigned as <c>this.name = ...</c>.</summary>
    public List<string> Fields { get; } = [.. declaredFields];
    public bool InStatic { get; set; }

    public void AddField(string name)
    {
        if (!Fields.Contains(name)) Fields.Add(name);
    }
}
