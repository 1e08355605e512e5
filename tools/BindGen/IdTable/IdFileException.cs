namespace Kiln.BindGen.IdTable;

/// <summary>An id file that cannot be used: the line it fails on (1 first; 0 for the file as a whole) and why.</summary>
public sealed class IdFileException : Exception
{
    public IdFileException(string path, int line, string reason)
        : base(line > 0 ? $"{path}:{line}: {reason}" : $"{path}: {reason}")
    {
        Line = line;
        Reason = reason;
    }

    public int Line { get; }

    public string Reason { get; }
}
