using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>Host objects as script values.</summary>
internal static class HostObjects
{
    /// <summary>The proxy of host object <paramref name="id"/> (one per live id); id 0, or a negative id,
    /// names no object and gives nil.</summary>
    public static Value Proxy(Machine vm, long id, int classId) =>
        id <= 0 ? Value.Nil : vm.Host.Proxy(id, classId);
}
