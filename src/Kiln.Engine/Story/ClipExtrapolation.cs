namespace KilnEngine.Story;

/// <summary>What a clip does after its end, until the next clip of its track starts.</summary>
public enum ClipExtrapolation
{
    /// <summary>Nothing: its weight drops to 0.</summary>
    None = 0,

    /// <summary>It stays at full weight on its last moment.</summary>
    Hold = 1,
}
