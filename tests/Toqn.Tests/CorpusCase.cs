using System.Text.RegularExpressions;

namespace Toqn.Tests;

/// <summary>What a corpus file expects, read from its trailing comments.</summary>
internal sealed partial class CorpusCase
{
    public List<string> Output { get; } = [];
    public string? RuntimeError { get; private set; }
    public int? CompileErrorLine { get; private set; }
    public int? CompileErrorColumn { get; private set; }
    /// <summary>"// expect error at line N": the line the error names (runtime or compile).</summary>
    public int? ErrorLine { get; private set; }
    public long? Budget { get; private set; }
    /// <summary>"// deadline: MS": the wall-clock limit of each entry.</summary>
    public int? DeadlineMilliseconds { get; private set; }
    /// <summary>"// memory cap: MB": the bytes the machine's values may hold.</summary>
    public int? MemoryCapMegabytes { get; private set; }
    /// <summary>"// expect no output": the program runs clean and prints nothing.</summary>
    public bool ExpectsNoOutput { get; private set; }

    /// <summary>A file that says nothing of what it expects would pass whatever it did.</summary>
    public bool HasExpectation => Output.Count > 0 || RuntimeError is not null || CompileErrorLine is not null || ExpectsNoOutput;

    [GeneratedRegex(@"// expect: ?(.*)$")]
    private static partial Regex ExpectOutput();

    [GeneratedRegex(@"// expect runtime error: ?(.*)$")]
    private static partial Regex ExpectRuntime();

    [GeneratedRegex(@"// expect compile error line (\d+)(?: column (\d+))?")]
    private static partial Regex ExpectCompile();

    [GeneratedRegex(@"// expect error at line (\d+)")]
    private static partial Regex ExpectErrorLine();

    [GeneratedRegex(@"// deadline: (\d+)")]
    private static partial Regex DeadlineLine();

    [GeneratedRegex(@"// memory cap: (\d+)")]
    private static partial Regex MemoryCapLine();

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
            else if ((m = ExpectCompile().Match(text)).Success)
            {
                c.CompileErrorLine = int.Parse(m.Groups[1].Value);
                if (m.Groups[2].Success) c.CompileErrorColumn = int.Parse(m.Groups[2].Value);
            }
            else if ((m = ExpectErrorLine().Match(text)).Success) c.ErrorLine = int.Parse(m.Groups[1].Value);
            else if ((m = DeadlineLine().Match(text)).Success) c.DeadlineMilliseconds = int.Parse(m.Groups[1].Value);
            else if ((m = MemoryCapLine().Match(text)).Success) c.MemoryCapMegabytes = int.Parse(m.Groups[1].Value);
            else if ((m = ExpectOutput().Match(text)).Success) c.Output.Add(m.Groups[1].Value);
            else if ((m = BudgetLine().Match(text)).Success) c.Budget = long.Parse(m.Groups[1].Value);
            else if (ExpectNothing().IsMatch(text)) c.ExpectsNoOutput = true;
        }
        return c;
    }
}
