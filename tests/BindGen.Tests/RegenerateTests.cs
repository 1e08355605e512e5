using BindGen.Tests.Pilot;
using Kiln.BindGen;

namespace BindGen.Tests;

/// <summary>
/// The checked-in bindings are what a fresh run makes. Run with BINDGEN_UPDATE=1 to rewrite them (the game's
/// are also rewritten by <c>dotnet run --project tools/BindGen</c>).
/// </summary>
public sealed class RegenerateTests
{
    static readonly string Root = RepoRoot.Find(AppContext.BaseDirectory);

    public static TheoryData<string> Targets => new() { "game", "pilot", "bench" };

    static Target TargetNamed(string name) => name switch
    {
        "game" => GameTarget.At(Root),
        "bench" => PilotTarget.Bench(Root),
        _ => PilotTarget.At(Root),
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_checked_in_output_is_what_a_fresh_run_makes(string name)
    {
        Target target = TargetNamed(name);
        GenerationResult result = Generator.Generate(target);
        if (Environment.GetEnvironmentVariable("BINDGEN_UPDATE") == "1")
        {
            Generator.Write(target, result);
        }

        Assert.Empty(Staleness.Compare(target, result));
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_run_into_a_fresh_folder_writes_every_file_and_nothing_else(string name)
    {
        Target checkedIn = TargetNamed(name);
        string temp = Directory.CreateTempSubdirectory("bindgen-").FullName;
        try
        {
            string ids = Path.Combine(temp, "ids.txt");
            File.Copy(checkedIn.IdFilePath, ids);
            Target fresh = checkedIn with { IdFilePath = ids, OutputDirectory = Path.Combine(temp, "out") };
            GenerationResult result = Generator.Generate(fresh);
            Generator.Write(fresh, result);

            foreach (var (relative, text) in result.Files)
            {
                Assert.Equal(File.ReadAllText(Path.Combine(checkedIn.OutputDirectory, relative)), File.ReadAllText(Path.Combine(fresh.OutputDirectory, relative)));
            }
            Assert.Equal(result.Files.Count, Directory.GetFiles(fresh.OutputDirectory, "*.cs", SearchOption.AllDirectories).Length);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
