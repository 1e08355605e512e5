using System.Diagnostics;
using System.Globalization;

namespace KilnEngine.Net;

/// <summary>One transfer under a <see cref="TransferFloor"/>, window by window from the bytes it started with.</summary>
public sealed class TransferWatch(TransferFloor floor, long received)
{
    private long _windowStart = Stopwatch.GetTimestamp();
    private long _windowFrom = received;

    /// <summary>
    /// Called after each read with the bytes received so far and the length expected in all: once a whole window
    /// has passed, raises an <see cref="IOException"/> ("read time-out: ...") when it brought less than the floor.
    /// </summary>
    public void Check(long receivedNow, long total)
    {
        if (Stopwatch.GetElapsedTime(_windowStart) < floor.Window)
        {
            return;
        }
        if (receivedNow - _windowFrom < floor.Needed(total - _windowFrom))
        {
            throw new IOException(string.Format(CultureInfo.InvariantCulture,
                "read time-out: {0} bytes in {1:0.#} s, below the {2} bytes a second a download must keep",
                receivedNow - _windowFrom, floor.Window.TotalSeconds, floor.BytesPerSecond));
        }
        _windowStart = Stopwatch.GetTimestamp();
        _windowFrom = receivedNow;
    }
}
