namespace KilnEngine.Story;

/// <summary>The data of a clip. The director asks it once per play for the behaviour its track's mixer
/// receives (clips that keep per-play state return a copy of a template).</summary>
public abstract class ClipAsset
{
    public virtual object CreateBehaviour() => this;
}
