using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>A function written in C#. For methods of built-in types, args[0] is the receiver.</summary>
internal sealed class NativeFunction(string name, int minArgs, int maxArgs, NativeBody body) : INamedFunction
{
    public string Name { get; } = name;
    public int MinArgs { get; } = minArgs;
    public int MaxArgs { get; } = maxArgs;
    public NativeBody Body { get; } = body;

    /// <summary>Set on the value-struct constructors (Vector3(...)): their statics come from the bound class.</summary>
    public Values.StructKind? Constructs { get; init; }
}
