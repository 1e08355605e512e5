namespace Toqn.Vm.Values;

/// <summary>Hard bounds that keep a script from exhausting the host.</summary>
internal static class Limits
{
    public const int MaxStringLength = 1 << 24;
    public const int MaxArrayLength = 1 << 22;
    public const int MaxMapCount = 1 << 22;
    public const int MaxFrames = 1000;
    /// <summary>Host-to-script re-entries (natives calling back into script) nest on the host's own stack.</summary>
    public const int MaxReentry = 48;
    public const int MaxNesting = 100;
    public const int MaxLocals = 250;
    public const int MaxArguments = 250;
    public const int MaxFormatDepth = 32;
    public const long DefaultBudget = 400_000_000;
}
