/*
 * Subscribes to the threaded log event and stores messages under a lock, handing readers copies.
 */
using KilnEngine;

namespace Game.Tests.Support;

/// <summary>Collects what the engine log receives, on any thread, until disposed.</summary>
public sealed class LogRecorder : IDisposable
{
    readonly List<(LogType Type, string Message)> _entries = [];

    public LogRecorder() => Log.MessageReceivedThreaded += OnMessage;

    public IReadOnlyList<(LogType Type, string Message)> Entries
    {
        get
        {
            lock (_entries)
            {
                // The copy lets a test enumerate entries while other threads go on logging.
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Of(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    /// <summary>
    /// Stops recording only; entries collected so far stay readable.
    /// </summary>
    public void Dispose() => Log.MessageReceivedThreaded -= OnMessage;

    void OnMessage(string message, string stack, LogType type)
    {
        lock (_entries)
        {
            _entries.Add((type, message));
        }
    }
}
