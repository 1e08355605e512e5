using KilnEngine.UI;

#pragma warning disable IDE1006 // the record keeps the names its callers use
public partial class Delay
{
    /// <summary>A callback and the frame time it is due at.</summary>
    public readonly record struct DelayTask(float executeTime, SignalAction action);
}
#pragma warning restore IDE1006
