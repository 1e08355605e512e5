using KilnEngine;

namespace HotUpdate.Tests.Support;

/// <summary>A component that only runs the routines a test starts on it.</summary>
internal sealed class RoutineHost : Behaviour
{
}
