namespace KilnEngine;

/// <summary>Yielded from a routine: resume right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
}
