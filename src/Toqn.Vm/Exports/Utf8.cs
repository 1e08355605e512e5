using System.Runtime.InteropServices;
using System.Text;

namespace Toqn.Vm.Exports;

/// <summary>NUL-terminated UTF-8 texts as they cross the boundary.</summary>
internal static unsafe class Utf8
{
    /// <summary>The host's text, or null for a null pointer.</summary>
    public static string? Read(byte* text) => text == null ? null : Marshal.PtrToStringUTF8((nint)text);

    /// <summary>A new NUL-terminated copy in unmanaged memory; the text is cut at its first NUL.</summary>
    public static byte* Copy(string text)
    {
        int nul = text.IndexOf('\0');
        ReadOnlySpan<char> chars = nul < 0 ? text : text.AsSpan(0, nul);
        int size = Encoding.UTF8.GetByteCount(chars);
        byte* p = (byte*)NativeMemory.Alloc((nuint)size + 1);
        Encoding.UTF8.GetBytes(chars, new Span<byte>(p, size));
        p[size] = 0;
        return p;
    }
}
