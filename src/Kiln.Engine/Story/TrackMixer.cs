namespace KilnEngine.Story;

/// <summary>Blends a track's clips into its bound object.</summary>
public abstract class TrackMixer
{
    /// <summary>Called once per evaluated frame with every clip of the track and the bound object (null when unbound).</summary>
    public abstract void ProcessFrame(MixerFrame frame, object? binding);

    /// <summary>Called when the play this mixer belongs to stops.</summary>
    public virtual void OnStop()
    {
    }
}
