/*
 * Carries a resolved name as an immutable value, compared by all four members.
 */
namespace Toqn.Vm.Compiling;

internal readonly record struct VariableRef(VariableKind Kind, int Index, string Name, bool IsConst);
