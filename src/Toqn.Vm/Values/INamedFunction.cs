namespace Toqn.Vm.Values;

/// <summary>A function value made outside script code (the library's, the host's): it names itself in
/// printed values and stack traces.</summary>
internal interface INamedFunction
{
    string Name { get; }
}
