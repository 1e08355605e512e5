/*
 * Offers small static calls whose results let a caller tell which overload ran, whether a callback
 * arrived as null, and whether an object kept its identity.
 */
using KilnEngine;

/// <summary>Static members that show the template's corner cases: overload order, delegates without a proxy, handles.</summary>
public static class PilotTools
{
    static readonly PilotLayer SameLayer = new();

    public static bool EnableDebug { get; set; }

    public static string Pick(PilotLayer? layer) => "layer";

    public static string Pick(string? text) => "text";

    public static int Listen(Action<long>? callback) => callback == null ? 0 : 1;

    public static PilotLayer Same() => SameLayer;

    public static PilotPoint Origin() => new(0, 0);

    public static PilotLayer Destroyed()
    {
        var gone = new GameObject("gone").AddComponent<PilotLayer>();
        EngineObject.DestroyImmediate(gone);
        return gone;
    }

    /// <summary>
    /// The string operand makes both additions text, so Joined(1) gives "1b3", not a sum.
    /// </summary>
    public static string Joined(int a, string b = "b", int c = 3) => a + b + c;
}
