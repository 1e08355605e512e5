namespace Toqn.Vm.Values;

/// <summary>
/// What library work costs in budget units. A unit is what one turn of a plain loop takes (a backward jump, or a
/// call); each kind of work is charged at the rate that makes its units take about as long, so that a budget stands
/// for about the same time whatever the script does. The rates were measured with bench/Toqn.BudgetBench (see the
/// VM's README); every charge rounds up, so no work that grows with its input is free.
/// </summary>
internal static class Costs
{
    /// <summary>Characters copied or mapped (joining, cutting, repeating, replacing, splitting, upper-casing).</summary>
    public const int CharsPerUnit = 32;

    /// <summary>Characters searched through for a text (<c>contains</c>, <c>find</c>, <c>starts_with</c>, <c>replace</c>'s search).</summary>
    public const int SearchedCharsPerUnit = 512;

    /// <summary>Characters two strings are compared over, up to the first that differs (<c>==</c>, <c>&lt;</c>, <c>index_of</c>, <c>sort</c>).</summary>
    public const int ComparedCharsPerUnit = 320;

    /// <summary>Characters of a string map key, hashed at every lookup, store and removal (a string does not keep its hash).</summary>
    public const int HashedCharsPerUnit = 24;

    /// <summary>Slots of a map stepped over by a for-in loop where removals left holes.</summary>
    public const int SkippedSlotsPerUnit = 6;

    /// <summary>Characters of text made by formatting values (<c>str</c>, <c>format</c>, <c>join</c>, <c>json_encode</c>, interpolation of non-strings).</summary>
    public const int FormattedCharsPerUnit = 4;

    /// <summary>Characters of text parsed into values (<c>json_decode</c>).</summary>
    public const int ParsedCharsPerUnit = 2;

    /// <summary>Values moved along an array by a block move (<c>insert</c>, <c>remove_at</c>).</summary>
    public const int MovesPerUnit = 32;

    /// <summary>Values looked at one by one (compared, swapped, handed to a callback).</summary>
    public const int VisitsPerUnit = 8;

    /// <summary>Values copied into a new array (<c>copy</c>, <c>slice</c>, <c>keys</c>, <c>values</c>).</summary>
    public const int CopiesPerUnit = 4;

    /// <summary>Units for each new string or container made as a piece of a result (<c>split</c>'s parts).</summary>
    public const int UnitsPerPiece = 2;

    /// <summary>The units of <paramref name="count"/> pieces of work at <paramref name="perUnit"/> pieces a unit, rounded up.</summary>
    public static long Units(long count, int perUnit) => count <= 0 ? 0 : (count + perUnit - 1) / perUnit;

    /// <summary>
    /// The whole units of <paramref name="count"/> pieces of an instruction's own work, rounded down: a comparison or
    /// a key of short strings costs what the instruction always did, and what rides free on one instruction is less
    /// than a unit's work.
    /// </summary>
    public static long WholeUnits(int count, int perUnit) => count / perUnit;
}
