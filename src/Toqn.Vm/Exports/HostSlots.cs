using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>Slots of the host's function tables that class members are bound to.</summary>
internal static class HostSlots
{
    /// <summary>The size of each of the host's two function tables.</summary>
    public const int TableSize = 30000;

    public static bool IsValid(int slot) => slot is >= 0 and < TableSize;

    /// <summary>Records a class's new function in the map the host pushed for it, when the cell holds one.</summary>
    public static void Collect(Machine vm, nint mapCell, string name, in Value function)
    {
        if (Session.Read(vm, mapCell) is { Tag: ValueTag.Map } map) map.AsMap.Set(Value.Str(name), function);
    }
}
