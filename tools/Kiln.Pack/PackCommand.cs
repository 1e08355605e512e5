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
///   kiln-pack hotfix --scripts DIR --out DIR [--sign KEY]
/// With --sign, each archive (and each hotfix script) gets a signature beside it, made with the P-256 private key
/// in the PEM file KEY.
/// </summary>
internal static class PackCommand
{
    public const string Usage =
        "usage: kiln-pack pack --content DIR --out DIR\n" +
        "       kiln-pack patch --old DIR --new DIR --from VERSION --to VERSION --out DIR [--sign KEY]\n" +
        "       kiln-pack patch --content DIR --chain DIR --out DIR [--sign KEY]\n" +
        "       kiln-pack hotfix --scripts DIR --out DIR [--sign KEY]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            if (args.Length == 0) throw new PackException(Usage);
            var options = ReadOptions(args.Skip(1).ToArray());
            switch (args[0])
            {
                case "pack":
                    {
                        var (content, packed) = (Take(options, "content"), Take(options, "out"));
                        CheckNoneLeft(options);
                        var result = ContentPacker.Pack(content, packed);
                        output.WriteLine($"kiln-pack: {result.Scenes.Count} scene(s), {result.Bundles.Count} bundle(s), " +
                            $"{result.ResourceCount} resource(s) -> {result.OutputFolder}");
                        return 0;
                    }
                case "patch" when options.ContainsKey("chain"):
                    {
                        var (content, chain, target) = (Take(options, "content"), Take(options, "chain"), Take(options, "out"));
                        var key = options.Remove("sign", out var keyFile) ? PatchSigner.ReadKey(keyFile) : null;
                        CheckNoneLeft(options);
                        var results = PatchChain.Build(content, chain, target, key, output);
                        foreach (var removed in results.SelectMany(r => r.Removed)) error.WriteLine($"kiln-pack: warning: {removed} is gone in a newer version; a patch cannot remove it");
                        return 0;
                    }
                case "patch":
                    {
                        var key = options.Remove("sign", out var keyFile) ? PatchSigner.ReadKey(keyFile) : null;
                        var (oldSide, newSide, from, to, target) =
                            (Take(options, "old"), Take(options, "new"), Take(options, "from"), Take(options, "to"), Take(options, "out"));
                        CheckNoneLeft(options);
                        var result = BuildPatch(oldSide, newSide, from, to, target);
                        if (key != null) PatchSigner.Sign(result.ArchivePath, key);
                        output.WriteLine($"kiln-pack: {result.ArchivePath} ({result.Entries.Count} entries, MD5 {result.Md5}{(key != null ? ", signed" : "")})");
                        foreach (var removed in result.Removed) error.WriteLine($"kiln-pack: warning: {removed} is gone in the new version; a patch cannot remove it");
                        return 0;
                    }
                case "hotfix":
                    {
                        var key = options.Remove("sign", out var keyFile) ? PatchSigner.ReadKey(keyFile) : null;
                        var (scripts, target) = (Take(options, "scripts"), Take(options, "out"));
                        CheckNoneLeft(options);
                        var written = HotfixScripts.Build(scripts, target, key);
                        output.WriteLine($"kiln-pack: {written.Count} hotfix file(s){(key != null ? ", signed" : "")} -> {Path.GetFullPath(target)}");
                        return 0;
                    }
                default:
                    throw new PackException($"unknown command '{args[0]}'\n{Usage}");
            }
        }
        catch (PackException e)
        {
            error.WriteLine($"kiln-pack: error: {e.Message}");
            return 1;
        }
        catch (IOException e)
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

    private static Dictionary<string, string> ReadOptions(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
                throw new PackException($"expected --name value, got '{args[i]}'\n{Usage}");
            options[args[i][2..]] = args[++i];
        }
        return options;
    }

    private static string Take(Dictionary<string, string> options, string name)
    {
        if (!options.Remove(name, out var value)) throw new PackException($"missing --{name}\n{Usage}");
        return value;
    }

    private static void CheckNoneLeft(Dictionary<string, string> options)
    {
        if (options.Count > 0) throw new PackException($"unknown option --{options.Keys.First()}\n{Usage}");
    }
}
