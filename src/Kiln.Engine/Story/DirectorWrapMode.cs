namespace KilnEngine.Story;

/// <summary>What a director does when its time reaches the timeline's end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Evaluates the end, then stops (time back to 0).</summary>
    None = 0,

    /// <summary>Stays on the end, still playing.</summary>
    Hold = 1,

    /// <summary>Starts over from the beginning.</summary>
    Loop = 2,
}
