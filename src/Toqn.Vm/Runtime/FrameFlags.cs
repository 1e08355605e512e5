namespace Toqn.Vm.Runtime;

/// <summary>What a frame's return must do beyond handing its result to the caller.</summary>
[Flags]
internal enum FrameFlags : byte
{
    None = 0,
    /// <summary>A constructor frame returns its <c>this</c>, whatever <c>new</c> returns.</summary>
    Constructor = 1,
    /// <summary>The frame a run of the interpreter loop started at, set by the loop on entry: its return may end
    /// the run. Left on the slot after the frame is gone; the next frame pushed there clears it.</summary>
    EndsRun = 2,
}
