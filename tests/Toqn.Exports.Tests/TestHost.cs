namespace Toqn.Conformance;

/// <summary>
/// The host side as the library sees it: three static callbacks registered by address, and two function
/// tables the entry callback dispatches into. Tests fill the tables with their own functions.
/// </summary>
internal static class TestHost
{
    public static readonly Dictionary<int, Func<short, int>> StaticSlots = [];
    public static readonly Dictionary<int, Func<long, short, int>> InstanceSlots = [];
    public static readonly List<long> Destructed = [];
    public static readonly List<(int Slot, long Obj, short Argc)> Calls = [];
    public static int ThrowCalls;

    public static void Reset()
    {
        StaticSlots.Clear();
        InstanceSlots.Clear();
        Destructed.Clear();
        Calls.Clear();
        ThrowCalls = 0;
    }

    public static int Entry(int slot, long obj, short argc)
    {
        Calls.Add((slot, obj, argc));
        if (obj == -1) return StaticSlots.TryGetValue(slot, out var s) ? s(argc) : Missing(slot);
        return InstanceSlots.TryGetValue(slot, out var f) ? f(obj, argc) : Missing(slot);
    }

    static int Missing(int slot)
    {
        Qn.Trace($"no host function in slot {slot}");
        return -1;
    }

    public static void Destruct(long id) => Destructed.Add(id);

    public static void Throw()
    {
        ThrowCalls++;
        throw new HostException(Qn.LastError() ?? "");
    }
}
