using System.Runtime.InteropServices;

namespace Kiln.Util.Paths;

/// <summary>
/// Puts what was written on the disk itself, not only in the system's cache: a file's content, and a folder's
/// entries (a rename is only lasting once its folder is flushed). Used where a record must never name files a
/// power cut could take back. The base library cannot open a folder, so on Linux the folder is flushed through
/// the system's own calls; elsewhere a folder is left to the system.
/// </summary>
public static partial class DiskFlush
{
    const int ReadOnly = 0;
    const int Directory = 0x10000;
    const int CloseOnExec = 0x80000;

    /// <summary>Raised after each flush with the path flushed (tests follow the order of the flushes by it).</summary>
    public static event Action<string>? Flushed;

    /// <summary>Flushes the content of the existing file at <paramref name="path"/>.</summary>
    public static void File(string path)
    {
        using (Microsoft.Win32.SafeHandles.SafeFileHandle handle = System.IO.File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite))
        {
            RandomAccess.FlushToDisk(handle);
        }
        Flushed?.Invoke(path);
    }

    /// <summary>Flushes what was written through <paramref name="stream"/>, buffers included.</summary>
    public static void File(FileStream stream)
    {
        stream.Flush(flushToDisk: true);
        Flushed?.Invoke(stream.Name);
    }

    /// <summary>Flushes the entries of the folder at <paramref name="path"/> (the renames and creations made in it).</summary>
    public static void Folder(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            int handle = Open(path, ReadOnly | Directory | CloseOnExec);
            if (handle < 0)
            {
                throw new IOException($"the folder {path} cannot be opened to flush it (error {Marshal.GetLastPInvokeError()})");
            }
            try
            {
                if (Sync(handle) != 0)
                {
                    throw new IOException($"the folder {path} cannot be flushed (error {Marshal.GetLastPInvokeError()})");
                }
            }
            finally
            {
                _ = Close(handle);
            }
        }
        Flushed?.Invoke(path);
    }

    /// <summary>Drops every <see cref="Flushed"/> handler (the process-wide reset, which the hot-update package runs).</summary>
    public static void ResetForTests() => Flushed = null;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int handle);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int handle);
}
