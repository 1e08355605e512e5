/*
 * Turns each corpus program into two xUnit cases, one through the interpreter's normal loop and
 * one with Stepwise set. Files supplies the relative paths, and both theories pass them to Check,
 * which parses the expectations out of the source text, runs the program through CorpusRunner and
 * compares the output and the first error. A last theory tests the parser's HasExpectation, on
 * which Check relies to refuse a program that states nothing.
 */
namespace Toqn.Tests;

/// <summary>Every .qn file under corpus/ (except the import helpers in _lib/) is one case.</summary>
public sealed class CorpusTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(CorpusRunner.Root, "*.qn", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Slashes are normalised before the prefix test, so a helper found as _lib\x.qn on
            // Windows is still skipped, and case names are the same on each platform.
            string rel = Path.GetRelativePath(CorpusRunner.Root, file).Replace('\\', '/');
            if (rel.StartsWith("_lib/", StringComparison.Ordinal)) continue;
            data.Add(rel);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Corpus_file_gives_expected_output(string file) => Check(file, stepwise: false);

    /// <summary>The interpreter loop takes the common case of each instruction itself and hands the rest to a
    /// full step of one instruction; both must mean the same, so every case holds with every instruction
    /// through the full step too.</summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Corpus_file_gives_expected_output_through_the_full_step_alone(string file) => Check(file, stepwise: true);

    private static void Check(string file, bool stepwise)
    {
        var expect = CorpusCase.Parse(File.ReadAllText(Path.Combine(CorpusRunner.Root, file)));
        Assert.True(expect.HasExpectation, $"{file} says nothing of what it expects: add '// expect: ...' lines, an expected error, or '// expect no output'");
        // CorpusRunner invokes this callback before it loads the program, so the limits and host
        // classes are in place when top-level code runs.
        var result = CorpusRunner.Run(file, expect.Budget ?? 20_000_000, vm =>
        {
            vm.Stepwise = stepwise;
            if (expect.DeadlineMilliseconds is { } ms) vm.EntryTimeLimit = TimeSpan.FromMilliseconds(ms);
            // The cast comes before the shift: a cap of 4096 gives 4294967296 bytes, which would
            // overflow an int.
            if (expect.MemoryCapMegabytes is { } mb) vm.MemoryCap = (long)mb << 20;
            if (file.StartsWith("host/", StringComparison.Ordinal)) HostFixture.Attach(vm);
        });
        if (expect.ErrorLine is { } errorLine) Assert.Equal(errorLine, result.Error?.Line);
        // A compile error ends the check here, so output is not compared in this case.
        if (expect.CompileErrorLine is { } line)
        {
            Assert.True(result.Error is { IsCompileError: true }, $"expected a compile error, got {result.Error?.FullText ?? "none"}");
            Assert.Equal(line, result.Error!.Line);
            if (expect.CompileErrorColumn is { } column) Assert.Equal(column, result.Error.Column);
            return;
        }
        if (expect.RuntimeError is { } message)
        {
            Assert.True(result.Error is { IsCompileError: false }, $"expected runtime error '{message}', got {result.Error?.FullText ?? "none"}");
            // The message need only contain the expected text, but the lines printed before the
            // error must match in full.
            Assert.Contains(message, result.Error!.Message);
            Assert.Equal(expect.Output, result.Output);
            return;
        }
        Assert.True(result.Error is null, result.Error?.FullText);
        Assert.Equal(expect.Output, result.Output);
    }

    [Theory]
    [InlineData("print(1)\n", false)]
    [InlineData("// a comment that only mentions expect\nprint(1)\n", false)]
    [InlineData("print(1) // expect: 1\n", true)]
    [InlineData("var x = 1\n// expect no output\n", true)]
    [InlineData("throw \"x\" // expect runtime error: x\n", true)]
    [InlineData("var = // expect compile error line 1\n", true)]
    public void A_file_counts_as_a_case_only_when_it_says_what_it_expects(string source, bool counts) =>
        Assert.Equal(counts, CorpusCase.Parse(source).HasExpectation);
}
