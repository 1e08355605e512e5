using KilnEngine;

namespace KilnEngine.Tests.Support;

/// <summary>A bare component to run routines and delayed calls on.</summary>
internal sealed class RoutineHost : Behaviour
{
    public int Pings;

    public void Ping()
    {
        Pings++;
        Journal.Add($"ping {Time.frameCount}");
    }
}
