namespace PRYM.FogOfWar;

/// <summary>
/// A source of vision for the fog of war. The fog system's worker thread calls these while the
/// main thread may be changing the revealer, so each answer must be read whole: an index array is
/// replaced, never changed in place.
/// </summary>
public interface IFOWRevealer
{
    /// <summary>Whether it sees anything now.</summary>
    bool IsValid();

    /// <summary>The cell indexes it sees (y × world width + x).</summary>
    int[] GetVisionIndexes();

    /// <summary>Whether what it sees becomes explored.</summary>
    bool IsExplorer();
}
