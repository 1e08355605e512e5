namespace Toqn.Vm.Compiling;

internal enum VariableKind
{
    Local,
    Upvalue,
    Module,
    Field,
    Dynamic,
}

internal readonly record struct VariableRef(VariableKind Kind, int Index, string Name, bool IsConst);
