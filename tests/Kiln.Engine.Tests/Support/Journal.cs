namespace KilnEngine.Tests.Support;

/// <summary>What test components record, in call order.</summary>
internal static class Journal
{
    public static List<string> Lines { get; } = [];

    public static void Clear() => Lines.Clear();

    public static void Add(string line) => Lines.Add(line);
}
