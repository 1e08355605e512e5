/*
 * Describes one captured variable as an immutable value, compared by all four members.
 */
namespace Toqn.Vm.Compiling;

internal readonly record struct UpvalueRef(bool IsLocal, int Index, string Name, bool IsConst);
