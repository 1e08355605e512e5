/*
 * Runs the binding generator for the game, pilot and bench targets and compares what it makes with
 * the checked-in files. The first theory generates for the target as it stands and lets
 * Staleness.Compare look for differences. The second points a copy of the target at a temporary
 * folder, writes there and compares both sides file by file, so it also exercises the writing
 * step.
 */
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

    /// <summary>
    /// A name without its own arm falls through to the pilot target, so a new entry in Targets
    /// needs an arm here or it tests pilot again.
    /// </summary>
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
        // The write comes before the comparison, so an updating run is compared with the files it
        // has just written.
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
            // The run gets the checked-in ids through a copy, so its id file path lies in the
            // temporary folder.
            File.Copy(checkedIn.IdFilePath, ids);
            Target fresh = checkedIn with
            {
                IdFilePath = ids,
                OutputDirectory = Path.Combine(temp, "out"),
                PlatformOutputDirectory = checkedIn.PlatformOutputDirectory == null ? null : Path.Combine(temp, "platform"),
                CountsTablePath = checkedIn.CountsTablePath == null ? null : Path.Combine(temp, "counts.md"),
            };
            GenerationResult result = Generator.Generate(fresh);
            Generator.Write(fresh, result);

            // Folders are paired by index below, so both targets must list their outputs in the
            // same order; keeping absent optional paths null above keeps the lists alike.
            var checkedInFolders = checkedIn.Outputs(result).Select(o => o.Directory).ToList();
            var freshOutputs = fresh.Outputs(result).ToList();
            for (int i = 0; i < freshOutputs.Count; i++)
            {
                var (directory, files) = freshOutputs[i];
                foreach (var (relative, text) in files)
                {
                    Assert.Equal(File.ReadAllText(Path.Combine(checkedInFolders[i], relative)), File.ReadAllText(Path.Combine(directory, relative)));
                }
                // The loop proves that the expected files exist with the right text; the count
                // proves that no further .cs file was written.
                Assert.Equal(files.Count, Directory.GetFiles(directory, "*.cs", SearchOption.AllDirectories).Length);
            }
            if (checkedIn.CountsTablePath != null)
            {
                Assert.Equal(File.ReadAllText(checkedIn.CountsTablePath), File.ReadAllText(fresh.CountsTablePath!));
            }
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
