/*
 * Runs the Python generators as child processes and compares what they produce with what the tree
 * holds. Run starts a script with the temporary folder as its argument and returns the printed
 * text. One test compares the files left in that folder, the other compares the printed
 * declarations with the runtime readme. xUnit builds a new instance for each test case, so each
 * run gets its own folder and Dispose removes it. The tests need python3 on the path.
 */
using System.Diagnostics;

namespace ToQn.Runtime.Tests;

/// <summary>
/// Every checked-in generated source is what its generator writes today: each generator runs into a fresh
/// folder and its output must equal the file in the tree, so an edited table without a rerun fails here.
/// </summary>
public sealed class GeneratedSourcesTests : IDisposable
{
    readonly string _out = Directory.CreateTempSubdirectory("kiln-generated-").FullName;

    public void Dispose() => Directory.Delete(_out, recursive: true);

    public static TheoryData<string, string[]> Generators => new()
    {
        { "src/ToQn.Runtime/cs/Api/entry_points.py", ["ToQnEntryPoint.cs", "ToQnApi.EntryPoints.cs"] },
        { "src/ToQn.Runtime/cs/Runtime/core/qn_behaviour_callbacks.py", ["QnBehaviour.Callbacks.cs"] },
        { "src/ToQn.Runtime/cs/Runtime/qnref/qn_function_calls.py", ["QnFunction.Calls.cs"] },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void The_checked_in_output_is_what_the_generator_writes(string generator, string[] outputs)
    {
        string script = Path.Combine(EntryPointBindingTests.RepositoryRoot(), generator);
        Run(script);
        foreach (string output in outputs)
        {
            // Output names are relative to the generator's own folder. The whole text is compared,
            // so a difference in line endings alone also fails.
            string checkedIn = File.ReadAllText(Path.Combine(Path.GetDirectoryName(script)!, output));
            string regenerated = File.ReadAllText(Path.Combine(_out, output));
            Assert.True(checkedIn == regenerated, $"{output} is stale: run {generator} and commit what it writes.");
        }
    }

    [Fact]
    public void The_runtime_readme_lists_the_entry_points_the_table_declares()
    {
        string root = EntryPointBindingTests.RepositoryRoot();
        string contract = Run(Path.Combine(root, "src/ToQn.Runtime/cs/Api/entry_points.py"));
        string readme = File.ReadAllText(Path.Combine(root, "src/ToQn.Runtime/README.md"));
        // Only lines of the form "public static ...);" count as listed. The comparison is of
        // sequences, so order and repeats matter, not just presence.
        var listed = readme.Split('\n').Select(line => line.Trim()).Where(line => line.StartsWith("public static ", StringComparison.Ordinal) && line.EndsWith(");", StringComparison.Ordinal));
        var declared = contract.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Trim());
        Assert.Equal(declared, listed);
    }

    string Run(string script)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(_out);
        using var process = Process.Start(start)!;
        // Both streams are read before the wait, because a child that fills an unread pipe blocks
        // and would never exit.
        var printed = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000), script + " did not finish within 30 s.");
        Assert.True(process.ExitCode == 0, $"{script} failed: {errors.Result}");
        return printed.Result;
    }
}
