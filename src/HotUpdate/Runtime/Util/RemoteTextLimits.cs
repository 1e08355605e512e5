namespace HotUpdate;

/// <summary>
/// The most bytes the boot takes of each text it fetches to read itself. Each is parsed, checked and logged within
/// one frame, so its size bounds that frame and the log: a longer one is refused at the fetch (a data-processing
/// error naming the limit), far below the 32 MiB the HTTP stack allows an answer in memory.
/// </summary>
public static class RemoteTextLimits
{
    /// <summary>The remote configuration: 256 KiB (some 2,000 hotfix scripts).</summary>
    public const int RemoteConfigBytes = 256 * 1024;

    /// <summary>The remote version list: 64 KiB (some 8,000 versions).</summary>
    public const int VersionListBytes = 64 * 1024;

    /// <summary>An MD5 text (32 characters) or a signature (at most 72 bytes): 1 KiB.</summary>
    public const int DigestBytes = 1024;
}
