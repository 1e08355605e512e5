/*
 * Codes by which the host's entry hook reports a call's outcome.
 */
namespace Toqn.Vm.Hosting;

internal static class HostCallResult
{
    public const int Value = 1;
    public const int Nil = 0;
    public const int Traced = -1;
    public const int NestedFailure = -10008;
}
