namespace KilnEngine;

/// <summary>The source of real (wall-clock) time, in seconds from an arbitrary origin.</summary>
public interface IClock
{
    double Seconds { get; }
}
