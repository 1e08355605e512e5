namespace Toqn.Vm.Compiling;

/// <summary>Where a name lives: a local slot, a captured variable, a field of the program's static object,
/// a field of <c>this</c>, or a name looked up when first run.</summary>
internal enum VariableKind
{
    Local,
    Upvalue,
    Module,
    Field,
    Dynamic,
}
