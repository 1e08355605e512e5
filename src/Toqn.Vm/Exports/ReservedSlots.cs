namespace Toqn.Vm.Exports;

/// <summary>The host's reserved static slots that the boundary itself takes note of.</summary>
internal static class ReservedSlots
{
    /// <summary>The host forgets a script handle; the VM then forgets it too, without a <c>qn_free</c>.</summary>
    public const int ClearRef = 4;

    /// <summary>The VM hands a warning or an error line (level, text with its script trace) to the host's log.</summary>
    public const int Log = 5;
}
