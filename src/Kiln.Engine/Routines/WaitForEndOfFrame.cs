namespace KilnEngine;

/// <summary>Yielded from a routine: resume at the end of this frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
}
