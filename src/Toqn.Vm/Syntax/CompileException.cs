namespace Toqn.Vm.Syntax;

/// <summary>A program that does not compile: the path, the line and what is wrong.</summary>
internal sealed class CompileException(string path, int line, string reason)
    : Exception($"{path}:{line}: {reason}")
{
    public string Path { get; } = path;
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}
