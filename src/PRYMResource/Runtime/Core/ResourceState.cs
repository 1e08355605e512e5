using System.Runtime.CompilerServices;
using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>The resource package's statics in the process-wide reset (<see cref="ProcessState"/>).</summary>
static class ResourceState
{
#pragma warning disable CA2255 // joining the process-wide reset must not wait for a type's first use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void JoinProcessReset() => ProcessState.AddReset(ResourceManager.ResetForTests);
}
