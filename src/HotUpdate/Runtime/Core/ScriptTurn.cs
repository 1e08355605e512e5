namespace HotUpdate;

/// <summary>One process's exclusive hold on a lock file, shared by the nested turns it takes while holding it.</summary>
internal sealed class ScriptTurn : IDisposable
{
    /// <summary>How long a turn is waited for before the copy goes on without one.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly object Gate = new();
    private static FileStream? s_lock;
    private static int s_depth;

    private bool _released;

    private ScriptTurn()
    {
    }

    /// <summary>Takes the turn, blocking the calling thread while another process holds it (at most <see cref="Patience"/>).</summary>
    public static ScriptTurn Take(string lockFile)
    {
        DateTime deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            if (TryTake(lockFile) is { } turn)
            {
                return turn;
            }
            if (DateTime.UtcNow >= deadline)
            {
                return TakeUnheld();
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Takes the turn when no other process holds it; null when one does. When the folder cannot hold a lock
    /// file the turn holds nothing (the copy itself then reports what is wrong).
    /// </summary>
    public static ScriptTurn? TryTake(string lockFile)
    {
        lock (Gate)
        {
            if (s_depth == 0)
            {
                FileStream? held = TryOpen(lockFile, out bool busy);
                if (busy)
                {
                    return null;
                }
                s_lock = held;
            }
            s_depth++;
            return new ScriptTurn();
        }
    }

    /// <summary>A turn that holds nothing, for a copy that has waited long enough for another process.</summary>
    public static ScriptTurn TakeUnheld()
    {
        lock (Gate)
        {
            s_depth++;
            return new ScriptTurn();
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (_released)
            {
                return;
            }
            _released = true;
            if (--s_depth == 0)
            {
                s_lock?.Dispose();
                s_lock = null;
            }
        }
    }

    /// <summary>One attempt at the lock file: its stream; null with <paramref name="busy"/> when another process holds it.</summary>
    private static FileStream? TryOpen(string lockFile, out bool busy)
    {
        busy = false;
        string? folder = Path.GetDirectoryName(lockFile);
        try
        {
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }
            return new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (folder == null || Directory.Exists(folder))
        {
            busy = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
