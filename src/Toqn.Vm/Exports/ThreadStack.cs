using System.Globalization;
using System.Runtime.InteropServices;

namespace Toqn.Vm.Exports;

/// <summary>
/// The address range of the calling thread's stack, as far as the system can tell: the range the thread library
/// gave the thread, cut to the memory mapping that holds the caller's own frame. The cut matters for the process's
/// first thread, whose range the thread library reckons from the stack size limit, room below the mapping that
/// another mapping may take later; the mapping of a stack only grows. No other thread's frames can lie in the
/// range while this thread lives. Empty where the system does not tell (not Linux, no such call).
/// </summary>
internal static unsafe partial class ThreadStack
{
    // Larger than the thread library's attribute record on every Linux architecture.
    private const int AttributeBytes = 256;

    public static (nuint Low, nuint Size) OfCurrentThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            return default;
        }
        byte here = 0;
        nuint address = (nuint)(&here);
        try
        {
            if (!Given(out nuint low, out nuint high) || !Mapping(address, out nuint mappedLow, out nuint mappedHigh))
            {
                return default;
            }
            low = Math.Max(low, mappedLow);
            high = Math.Min(high, mappedHigh);
            return low < high && address - low < high - low ? (low, high - low) : default;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    private static bool Given(out nuint low, out nuint high)
    {
        low = high = 0;
        byte* attributes = stackalloc byte[AttributeBytes];
        if (GetAttributes(Self(), attributes) != 0)
        {
            return false;
        }
        nuint start, size;
        int failed = GetStack(attributes, &start, &size);
        DestroyAttributes(attributes);
        if (failed != 0 || size == 0)
        {
            return false;
        }
        low = start;
        high = start + size;
        return true;
    }

    /// <summary>The mapping of the process's memory that holds <paramref name="address"/>.</summary>
    private static bool Mapping(nuint address, out nuint low, out nuint high)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal);
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash
                || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong from)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong to))
            {
                continue;
            }
            if (from <= address && address < to)
            {
                low = (nuint)from;
                high = (nuint)to;
                return true;
            }
        }
        low = high = 0;
        return false;
    }

    [LibraryImport("libc", EntryPoint = "pthread_self")]
    private static partial nint Self();

    [LibraryImport("libc", EntryPoint = "pthread_getattr_np")]
    private static partial int GetAttributes(nint thread, byte* attributes);

    [LibraryImport("libc", EntryPoint = "pthread_attr_getstack")]
    private static partial int GetStack(byte* attributes, nuint* start, nuint* size);

    [LibraryImport("libc", EntryPoint = "pthread_attr_destroy")]
    private static partial int DestroyAttributes(byte* attributes);
}
