using System.CommandLine;
using Kiln.CommandLine;
using Kiln.Pack.Packing;
using Kiln.Pack.Patching;

namespace Kiln.Pack;

/// <summary>
/// The command line:
///   kiln-pack pack --content DIR --out DIR
///   kiln-pack patch --old DIR --new DIR --from VERSION --to VERSION --out DIR [--sign KEY]
///   kiln-pack patch --content DIR --chain DIR --out DIR [--sign KEY]
/// A patch side may be a packed folder or a content folder (one with pack.json), which is packed first.
/// The second form builds every patch of a chain of version overlays (see <see cref="PatchChain"/>).
///   kiln-pack hotfix --scripts DIR --out DIR [--sign KEY --hotfix-version VERSION]
/// With --sign, each archive (and each hotfix script) gets a signature beside it, made with the P-256 private key
/// in the PEM file KEY for that archive's pair of versions (for that script's hotfix version and path). A command line that cannot be read exits with 2 (see <see cref="PackCommandLine"/>), a
/// failed pack or patch with 1.
/// </summary>
internal static class PackCommand
{
    public const string Usage =
        "usage: kiln-pack pack --content DIR --out DIR\n" +
        "       kiln-pack patch --old DIR --new DIR --from VERSION --to VERSION --out DIR [--sign KEY]\n" +
        "       kiln-pack patch --content DIR --chain DIR --out DIR [--sign KEY]\n" +
        "       kiln-pack hotfix --scripts DIR --out DIR [--sign KEY --hotfix-version VERSION]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new PackCommandLine();
        ParseResult result = line.Command.Parse(args);
        if (CommandLineRun.Finish(result, "kiln-pack", Usage, output, error) is { } finished)
        {
            return finished;
        }
        string Value(Option<string> option) => result.GetValue(option)!;
        try
        {
            Command command = result.CommandResult.Command;
            if (command == line.Pack)
            {
                var packed = ContentPacker.Pack(Value(line.PackContent), Value(line.PackOut));
                output.WriteLine($"kiln-pack: {packed.Scenes.Count} scene(s), {packed.Bundles.Count} bundle(s), " +
                    $"{packed.ResourceCount} resource(s) -> {packed.OutputFolder}");
                return 0;
            }
            if (command == line.Hotfix)
            {
                var hotfixKey = result.GetValue(line.HotfixSign) is { } hotfixKeyFile ? PatchSigner.ReadKey(hotfixKeyFile) : null;
                var written = HotfixScripts.Build(Value(line.Scripts), Value(line.HotfixOut), hotfixKey, result.GetValue(line.HotfixVersion));
                output.WriteLine($"kiln-pack: {written.Count} hotfix file(s){(hotfixKey != null ? ", signed" : "")} -> {Path.GetFullPath(Value(line.HotfixOut))}");
                return 0;
            }
            var key = result.GetValue(line.PatchSign) is { } keyFile ? PatchSigner.ReadKey(keyFile) : null;
            if (result.GetValue(line.Chain) is { } chain)
            {
                var results = PatchChain.Build(Value(line.PatchContent), chain, Value(line.PatchOut), key, output);
                foreach (var removed in results.SelectMany(r => r.Removed)) error.WriteLine($"kiln-pack: warning: {removed} is gone in a newer version; a patch cannot remove it");
                return 0;
            }
            var patch = BuildPatch(Value(line.Old), Value(line.New), Value(line.From), Value(line.To), Value(line.PatchOut));
            if (key != null) PatchSigner.Sign(patch.ArchivePath, Value(line.From), Value(line.To), key);
            output.WriteLine($"kiln-pack: {patch.ArchivePath} ({patch.Entries.Count} entries, MD5 {patch.Md5}{(key != null ? ", signed" : "")})");
            foreach (var removed in patch.Removed) error.WriteLine($"kiln-pack: warning: {removed} is gone in the new version; a patch cannot remove it");
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException)
        {
            error.WriteLine($"kiln-pack: error: {e.Message}");
            return 1;
        }
    }

    private static PatchResult BuildPatch(string oldSide, string newSide, string from, string to, string outputFolder)
    {
        var scratch = Path.Combine(Path.GetTempPath(), $"kiln-pack-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            return PatchBuilder.Build(Packed(oldSide, Path.Combine(scratch, "old")), Packed(newSide, Path.Combine(scratch, "new")), from, to, outputFolder);
        }
        finally
        {
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    private static string Packed(string folder, string scratch)
    {
        if (!File.Exists(Path.Combine(folder, Content.PackDescription.FileName))) return folder;
        ContentPacker.Pack(folder, scratch);
        return scratch;
    }
}
