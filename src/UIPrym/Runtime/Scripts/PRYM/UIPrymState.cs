using System.Runtime.CompilerServices;
using KilnEngine;

namespace UIPrym;

/// <summary>The package's statics in the process-wide reset (<see cref="ProcessState"/>).</summary>
internal static class UIPrymState
{
    private static readonly HashSet<Action> SingletonSlots = [];

#pragma warning disable CA2255 // joining the process-wide reset must not wait for a type's first use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void JoinProcessReset() => ProcessState.AddReset(Reset);

    /// <summary>Remembers how to empty one singleton slot, so that the reset reaches every closed singleton type.</summary>
    internal static void Track(Action forget)
    {
        lock (SingletonSlots) SingletonSlots.Add(forget);
    }

    private static void Reset()
    {
        Action[] slots;
        lock (SingletonSlots) slots = [.. SingletonSlots];
        foreach (var forget in slots) forget();
        ScreenRelatedUIManager.ResetShared();
    }
}
