namespace Toqn.Vm.Values;

/// <summary>A compiled function: flat code, a line per instruction word, constants and inline caches.</summary>
internal sealed class FunctionProto(string name, string path)
{
    public string Name { get; } = name;
    public string Path { get; } = path;
    public int Arity;
    /// <summary>Arguments a call must pass; the parameters after them have defaults.</summary>
    public int MinArity;
    /// <summary>Where a call with <c>MinArity + i</c> arguments starts: the default of the first parameter
    /// it leaves out, which falls through to the next one and on to the body at 0.</summary>
    public int[] DefaultEntries = [];
    public int UpvalueCount;
    public int MaxSlots;
    public bool IsMethod;
    public int[] Code = [];
    public int[] Lines = [];
    public Value[] Constants = [];
    public InlineCache[] Caches = [];
    public ScriptProgram Program = null!;
    /// <summary>For a method that only returns one field of <c>this</c>: the cache of that field's read,
    /// which a call site holding the same class reads straight without a frame; otherwise -1.</summary>
    public int FieldGetterCache = -1;

    public int LineAt(int ip) => Lines.Length == 0 ? 0 : Lines[Math.Clamp(ip, 0, Lines.Length - 1)];
}
