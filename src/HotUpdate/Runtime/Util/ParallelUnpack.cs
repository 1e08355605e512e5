using System.Collections.Concurrent;
using System.Globalization;
using Kiln.Util.Archives;
using Kiln.Util.Paths;
using KilnEngine;

namespace HotUpdate;

/// <summary>
/// Unpacks an archive's files on a few threads at once, each with its own reader of the archive (one
/// reader cannot be shared), while the routine that drives it waits for the entries in archive order:
/// it sees the same progress and the same first failure as a one-by-one unpack would, and asks frame by frame
/// whether the next one is written, never holding a frame for it. Names that
/// would leave the target are found before anything is written, and the entries from the first of
/// them on are never queued. The first failure of any kind stops every thread at its next write, so
/// nothing more reaches the disk, and an entry the ended threads never wrote counts as failed.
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
    private int _running;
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
        _running = _workers.Length;
        for (int w = 0; w < _workers.Length; w++)
        {
            _workers[w] = Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning);
        }
        // A run on a manual clock waits for the writing between frames, as for any background work.
        BackgroundWork.Track(Task.WhenAll(_workers), static () => { });
    }

    /// <summary>How many files the archive holds.</summary>
    public int Count => _names.Count;

    /// <summary>How many entries, from the first, are written: those before the first refused name.</summary>
    public int Queued { get; }

    /// <summary>
    /// Whether entry <paramref name="index"/> (below <see cref="Queued"/>) is written, without waiting: null while it
    /// is still to be written; false when the unpack failed first (logged), or when every thread has ended without
    /// writing it.
    /// </summary>
    public bool? Written(int index)
    {
        lock (_gate)
        {
            if (_written[index])
            {
                return true;
            }
            if (!_failed && _running == 0)
            {
                Fail(new IOException("the unpacking threads ended before entry \"" + _names[index] + "\" was written"));
            }
            return _failed ? false : null;
        }
    }

    /// <summary>Asks the threads to stop at their next write; <see cref="Ended"/> tells when every one has.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Whether every thread has ended.</summary>
    public bool Ended
    {
        get
        {
            lock (_gate)
            {
                return _running == 0;
            }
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

    /// <summary>Stops the threads at their next write and closes every reader.</summary>
    public void Dispose()
    {
        Stop();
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
                bool written = SafeExtraction.ExtractWith(_saveDir, name, stream =>
                {
                    bool exported = _export(current, name, new StoppingStream(stream, this));
                    if (exported && stream is FileStream file)
                    {
                        // On the disk before it is put in place, and so before the patch's version line counts.
                        DiskFlush.File(file);
                    }
                    return exported;
                });
                lock (_gate)
                {
                    _written[index] = written;
                    if (!written)
                    {
                        // An entry the archive does not hold ends the unpack without a line of its own.
                        Fail(null);
                    }
                }
            }
        }
        catch (UnpackStoppedException)
        {
            // Another thread failed first, or the unpack was abandoned; that thread's reason is the one logged.
        }
        catch (Exception e)
        {
            // Any kind: a failure this thread does not expect still has to fail the unpack, or the wait would never end.
            lock (_gate)
            {
                Fail(e);
            }
        }
        finally
        {
            if (reader != null)
            {
                _readers.Add(reader);
            }
            lock (_gate)
            {
                _running--;
            }
        }
    }

    /// <summary>Marks the unpack failed and logs the reason (when there is one), the first failure only; call under the gate.</summary>
    private void Fail(Exception? e)
    {
        if (_failed)
        {
            return;
        }
        _failed = true;
        if (e != null)
        {
            LogFailure(e);
        }
    }

    private void LogFailure(Exception e) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "DecompressInCo{0} error:{1}", _path, e.Message));

    private sealed class UnpackStoppedException() : IOException("the unpacking stopped");

    /// <summary>The entry's file as the export sees it: every write first checks that the unpack is still on.</summary>
    private sealed class StoppingStream(Stream inner, ParallelUnpack unpack) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (unpack._failed || unpack._stopped)
            {
                throw new UnpackStoppedException();
            }
            inner.Write(buffer);
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
