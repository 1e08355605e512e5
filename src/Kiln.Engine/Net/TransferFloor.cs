namespace KilnEngine.Net;

/// <summary>
/// The slowest transfer a download keeps (the stall rule of <see cref="HttpStack"/>): one that brings fewer than <see cref="BytesPerSecond"/> bytes a second
/// over a whole <see cref="Window"/> (or less than the rest of the file, when that is smaller) ends as a read
/// time-out, so a server that drips its bytes cannot hold the boot for hours.
/// </summary>
public sealed record TransferFloor(int BytesPerSecond, TimeSpan Window)
{
    /// <summary>1 KiB/s over 30 s.</summary>
    public static TransferFloor Default { get; } = new(1024, TimeSpan.FromSeconds(30));

    /// <summary>The bytes a window must bring, the file's remaining <paramref name="left"/> bytes at most.</summary>
    public long Needed(long left) => Math.Min(left, (long)(BytesPerSecond * Window.TotalSeconds));

    /// <summary>Starts watching a transfer that has <paramref name="received"/> bytes already (a resumed file's part).</summary>
    public TransferWatch Watch(long received) => new(this, received);
}
