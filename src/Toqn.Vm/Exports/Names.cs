using System.Diagnostics.CodeAnalysis;

namespace Toqn.Vm.Exports;

/// <summary>Names the host gives classes, their members and enums: identifiers, so scripts can write them.</summary>
internal static class Names
{
    public static bool IsIdentifier([NotNullWhen(true)] string? s)
    {
        if (string.IsNullOrEmpty(s) || !(char.IsAsciiLetter(s[0]) || s[0] == '_')) return false;
        foreach (char c in s) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}
