using System.Runtime.InteropServices;
using System.Text;

namespace toqn.api;

/// <summary>
/// NUL-terminated UTF-8 copies of host texts for the library. A copy belongs to the host: it is made right
/// before a call and freed right after it; texts the library returns are copied at once and never freed.
/// </summary>
public static unsafe class Utf8Text
{
    // Per thread: a copy is made and freed on the thread of its call, so a count taken around some work on one thread
    // is not moved by other threads' calls.
    [ThreadStatic]
    static int s_unfreed;

    /// <summary>Copies made on this thread and not freed yet.</summary>
    public static int UnfreedOnThisThread => s_unfreed;

    /// <summary>A new copy of <paramref name="text"/>, or null for a null text. Free it with <see cref="Free"/>.</summary>
    public static byte* Copy(string? text)
    {
        if (text == null)
        {
            return null;
        }
        int length = Encoding.UTF8.GetByteCount(text);
        byte* copy = (byte*)NativeMemory.Alloc((nuint)length + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(copy, length));
        copy[length] = 0;
        s_unfreed++;
        return copy;
    }

    public static void Free(byte* copy)
    {
        if (copy != null)
        {
            s_unfreed--;
            NativeMemory.Free(copy);
        }
    }

    /// <summary>The host text of a library text; null for a null pointer.</summary>
    public static string? Read(byte* text) =>
        text == null ? null : Marshal.PtrToStringUTF8((nint)text);
}
