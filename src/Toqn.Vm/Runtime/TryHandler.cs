/*
 * Pairs a catch address with a frame count and stack pointer.
 */
namespace Toqn.Vm.Runtime;

internal struct TryHandler
{
    public int FrameCount;
    public int Sp;
    public int CatchIp;
}
