using Kiln.BindGen;
using Kiln.BindGen.IdTable;

// bindgen [--check]: regenerates the game's bindings from its id file and the host assemblies. With --check it
// writes nothing and exits 1 when the checked-in files differ from what it would write.
bool check = args.Contains("--check");
string root = RepoRoot.Find(Directory.GetCurrentDirectory());
Target target = GameTarget.At(root);
try
{
    GenerationResult result = Generator.Generate(target);
    foreach (string line in result.Pending)
    {
        Console.WriteLine("pending: " + line);
    }
    foreach (string line in result.Notes)
    {
        Console.WriteLine(line);
    }
    if (check)
    {
        List<string> stale = Staleness.Compare(target, result);
        stale.ForEach(s => Console.WriteLine("stale: " + s));
        return stale.Count == 0 ? 0 : 1;
    }
    Generator.Write(target, result);
    Console.WriteLine($"wrote {result.Files.Count} files to {Path.GetRelativePath(root, target.OutputDirectory)}");
    return 0;
}
catch (IdFileException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
