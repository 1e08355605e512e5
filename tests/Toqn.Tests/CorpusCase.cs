using System.Text.RegularExpressions;

namespace Toqn.Tests;

/// <summary>What a corpus file expects, read from its trailing comments.</summary>
internal sealed partial class CorpusCase
{
    public List<string> Output { get; } = [];
    public string? RuntimeError { get; private set; }
    public int? CompileErrorLine { get; private set; }
    public long? Budget { get; private set; }
    /// <summary>"// expect no output": the program runs clean and prints nothing.</summary>
    public bool ExpectsNoOutput { get; private set; }

    /// <summary>A file that says nothing of what it expects would pass whatever it did.</summary>
    public bool HasExpectation => Output.Count > 0 || RuntimeError is not null || CompileErrorLine is not null || ExpectsNoOutput;

    [GeneratedRegex(@"// expect: ?(.*)$")]
    private static partial Regex ExpectOutput();

    [GeneratedRegex(@"// expect runtime error: ?(.*)$")]
    private static partial Regex ExpectRuntime();

    [GeneratedRegex(@"// expect compile error line (\d+)")]
    private static partial Regex ExpectCompile();

    [GeneratedRegex(@"// expect no output\s*$")]
    private static partial Regex ExpectNothing();

    [GeneratedRegex(@"// budget: (\d+)")]
    private static partial Regex BudgetLine();

    public static CorpusCase Parse(string source)
    {
        var c = new CorpusCase();
        foreach (var line in source.Split('\n'))
        {
            var text = line.TrimEnd('\r');
            Match m;
            if ((m = ExpectRuntime().Match(text)).Success) c.RuntimeError = m.Groups[1].Value.Trim();
            else if ((m = ExpectCompile().Match(text)).Success) c.CompileErrorLine = int.Parse(m.Groups[1].Value);
            else if ((m = ExpectOutput().Match(text)).Success) c.Output.Add(m.Groups[1].Value);
            else if ((m = BudgetLine().Match(text)).Success) c.Budget = long.Parse(m.Groups[1].Value);
            else if (ExpectNothing().IsMatch(text)) c.ExpectsNoOutput = true;
        }
        return c;
    }
}
