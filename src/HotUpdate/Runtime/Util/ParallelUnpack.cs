using System.Collections.Concurrent;
using System.Globalization;
using Kiln.Util.Archives;
using KilnEngine;

namespace HotUpdate;

/// <summary>
/// Unpacks an archive's files on a few threads at once, each with its own reader of the archive (one
/// reader cannot be shared), while the routine that drives it waits for the entries in archive order:
/// it sees the same progress and the same first failure as a one-by-one unpack would. Names that
/// would leave the target are found before anything is written, and the entries from the first of
/// them on are never queued; after a failed write, the threads stop once their current entry is done.
/// </summary>
internal sealed class ParallelUnpack : IDisposable
{
    private static readonly int Workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    private readonly string _path;
    private readonly string _saveDir;
    private readonly IReadOnlyList<string> _names;
    private readonly Func<ZipFileEx, string, Stream, bool> _export;
    private readonly ConcurrentBag<ZipFileEx> _readers = [];
    private readonly bool[] _written;
    private readonly object _gate = new();
    private readonly Task[] _workers;
    private int _next = -1;
    private volatile bool _stopped;
    private volatile bool _failed;

    /// <summary>Takes over <paramref name="opened"/>, a reader of the archive at <paramref name="path"/>, and starts writing.</summary>
    public ParallelUnpack(string path, string saveDir, ZipFileEx opened, IReadOnlyList<string> names, Func<ZipFileEx, string, Stream, bool> export)
    {
        _path = path;
        _saveDir = saveDir;
        _names = names;
        _export = export;
        _readers.Add(opened);
        _written = new bool[names.Count];
        Queued = names.Count;
        for (int i = 0; i < names.Count; i++)
        {
            if (!SafeExtraction.TryResolve(saveDir, names[i], out _, out _))
            {
                Queued = i;
                break;
            }
        }
        _workers = new Task[Math.Min(Workers, Queued)];
        for (int w = 0; w < _workers.Length; w++)
        {
            _workers[w] = Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning);
        }
    }

    /// <summary>How many entries, from the first, are written: those before the first refused name.</summary>
    public int Queued { get; }

    /// <summary>Waits until entry <paramref name="index"/> (below <see cref="Queued"/>) is written; false when a write failed first (logged).</summary>
    public bool WaitFor(int index)
    {
        lock (_gate)
        {
            while (!_written[index] && !_failed)
            {
                Monitor.Wait(_gate);
            }
            return _written[index];
        }
    }

    /// <summary>Logs why the first refused name is refused; call when <see cref="Queued"/> is short of every entry.</summary>
    public void ReportRefusedName()
    {
        try
        {
            SafeExtraction.Resolve(_saveDir, _names[Queued]);
        }
        catch (UnsafeEntryNameException e)
        {
            LogFailure(e);
        }
    }

    /// <summary>Stops the threads after their current entry and closes every reader.</summary>
    public void Dispose()
    {
        _stopped = true;
        Task.WaitAll(_workers);
        while (_readers.TryTake(out ZipFileEx? reader))
        {
            reader.Dispose();
        }
    }

    private void Work()
    {
        ZipFileEx? reader = null;
        try
        {
            while (!_stopped && !_failed)
            {
                int index = Interlocked.Increment(ref _next);
                if (index >= Queued)
                {
                    return;
                }
                if (reader is null && !_readers.TryTake(out reader))
                {
                    reader = new ZipFileEx(_path, false);
                }
                string name = _names[index];
                ZipFileEx current = reader;
                bool written = SafeExtraction.ExtractWith(_saveDir, name, stream => _export(current, name, stream));
                lock (_gate)
                {
                    _written[index] = written;
                    _failed |= !written;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or UnsafeEntryNameException)
        {
            LogFailure(e);
            lock (_gate)
            {
                _failed = true;
                Monitor.PulseAll(_gate);
            }
        }
        finally
        {
            if (reader != null)
            {
                _readers.Add(reader);
            }
        }
    }

    private void LogFailure(Exception e) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "DecompressInCo{0} error:{1}", _path, e.Message));
}
