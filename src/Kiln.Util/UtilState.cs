using System.Runtime.CompilerServices;
using KilnEngine;

namespace Kiln.Util;

/// <summary>The utility library's statics in the process-wide reset (<see cref="ProcessState"/>).</summary>
static class UtilState
{
#pragma warning disable CA2255 // joining the process-wide reset must not wait for a type's first use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void JoinProcessReset() => ProcessState.AddReset(Paths.DiskFlush.ResetForTests);
}
