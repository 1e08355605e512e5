using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>Host objects as script values.</summary>
internal static class HostObjects
{
    /// <summary>The proxy of host object <paramref name="id"/> (one per live id); id 0, or a negative id,
    /// names no object and gives nil. A class id that does not fit the 16 bits of a type word is taken as
    /// −1, the root class, so it cannot spill into the word's kind.</summary>
    public static Value Proxy(Machine vm, long id, int classId) =>
        id <= 0 ? Value.Nil : vm.Host.Proxy(id, classId is >= 0 and <= 0xFFFF ? classId : -1);
}
