namespace Kiln.Util.Archives;

/// <summary>
/// What an archive opened for reading may hold: at most <see cref="MaxEntries"/> entries whose declared sizes add up
/// to at most <see cref="MaxTotalBytes"/>. An archive past either is refused when it is opened, before anything
/// reaches the disk.
/// </summary>
public sealed record ExtractionLimits(long MaxTotalBytes, int MaxEntries)
{
    /// <summary>1 GiB in at most 65,536 entries: far above any patch or script archive of the game.</summary>
    public static ExtractionLimits Default { get; } = new(1L << 30, 65_536);
}
