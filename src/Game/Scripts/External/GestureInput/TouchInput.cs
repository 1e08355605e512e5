using KilnEngine;

/// <summary>Where the gesture recogniser reads each frame's touches from.</summary>
public abstract class TouchInput
{
    /// <summary>This frame's touches, or null for none.</summary>
    public virtual Touch[]? GetTouches() => null;
}
