/*
 * Sorts function bodies by kind, which decides slot 0 and the return rules.
 */
namespace Toqn.Vm.Compiling;

internal enum FunctionKind
{
    Program,
    Function,
    Method,
    Constructor,
    Initializer,
}
