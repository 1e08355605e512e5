namespace Toqn.Vm.Syntax;

/// <summary>A program that does not compile: the path, the line and column and what is wrong.</summary>
internal sealed class CompileException(string path, int line, int column, string reason)
    : Exception(column > 0 ? $"{path}:{line}:{column}: {reason}" : $"{path}:{line}: {reason}")
{
    public string Path { get; } = path;
    public int Line { get; } = line;
    /// <summary>1-based; 0 when the fault belongs to no one place on the line.</summary>
    public int Column { get; } = column;
    public string Reason { get; } = reason;
}
