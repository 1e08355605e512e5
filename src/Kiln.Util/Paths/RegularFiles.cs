using System.Runtime.InteropServices;

namespace Kiln.Util.Paths;

/// <summary>
/// Whether a path names a regular file. The base library cannot tell a regular file from a named pipe or a device
/// (all "exist" and report no length), and opening a pipe blocks until a writer comes, so on Linux the file's type
/// is asked of the system (<c>statx</c>, whose record has one layout on every architecture).
/// </summary>
static partial class RegularFiles
{
    const int AtCurrentFolder = -100;
    const uint TypeWanted = 0x1;
    const int ModeOffset = 28;
    const ushort TypeMask = 0xF000;
    const ushort RegularType = 0x8000;

    public static bool Is(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return File.Exists(path);
        }
        Span<byte> record = stackalloc byte[256];
        if (StatX(AtCurrentFolder, path, 0, TypeWanted, ref MemoryMarshal.GetReference(record)) != 0)
        {
            return false;
        }
        ushort mode = BitConverter.ToUInt16(record[ModeOffset..]);
        return (mode & TypeMask) == RegularType;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int StatX(int folder, string path, int flags, uint mask, ref byte record);
}
