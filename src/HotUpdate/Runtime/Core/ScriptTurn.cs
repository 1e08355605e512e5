namespace HotUpdate;

/// <summary>One process's exclusive hold on a lock file, shared by the nested turns it takes while holding it.</summary>
internal sealed class ScriptTurn : IDisposable
{
    private static readonly object Gate = new();
    private static FileStream? s_lock;
    private static int s_depth;

    private bool _released;

    private ScriptTurn()
    {
    }

    public static ScriptTurn Take(string lockFile)
    {
        lock (Gate)
        {
            if (s_depth++ == 0)
            {
                s_lock = Open(lockFile);
            }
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

    private static FileStream? Open(string lockFile)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(30);
        string? folder = Path.GetDirectoryName(lockFile);
        while (true)
        {
            try
            {
                if (folder != null)
                {
                    Directory.CreateDirectory(folder);
                }
                return new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline && (folder == null || Directory.Exists(folder)))
            {
                Thread.Sleep(50);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
