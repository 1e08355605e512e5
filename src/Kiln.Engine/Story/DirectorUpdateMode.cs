namespace KilnEngine.Story;

/// <summary>Which clock moves a playing director.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    GameTime = 0,

    /// <summary>Real frame time, ignoring the time scale.</summary>
    UnscaledGameTime = 1,

    /// <summary>Only <see cref="TimelineDirector.time"/> and <see cref="TimelineDirector.Evaluate"/> move it.</summary>
    Manual = 2,
}
