using System.Runtime.InteropServices;

namespace Toqn.Vm.Exports;

/// <summary>The text last handed to the host. It stays valid until the next entry point that returns a
/// text, which frees it; the host copies it at once and never frees it.</summary>
internal static unsafe class ReturnedText
{
    private static byte* s_text;
    private static string? s_source;

    public static byte* Hand(string? text)
    {
        if (text is null) return null;
        if (ReferenceEquals(text, s_source) && s_text != null) return s_text;
        Release();
        s_text = Utf8.Copy(text);
        s_source = text;
        return s_text;
    }

    public static void Release()
    {
        if (s_text != null) NativeMemory.Free(s_text);
        s_text = null;
        s_source = null;
    }
}
