namespace KilnEngine.Story;

/// <summary>The data of a clip. The director asks it once per play for the behaviour its track's mixer
/// receives (clips that keep per-play state return a copy of a template).</summary>
#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
public abstract class ClipAsset
{
    public virtual object CreateBehaviour() => this;

    /// <summary>What the clip lets the timeline do with it (loop, extrapolate, blend, ...).</summary>
    public virtual ClipCaps clipCaps => ClipCaps.None;
}
#pragma warning restore IDE1006
