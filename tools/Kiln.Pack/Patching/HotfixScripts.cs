using Kiln.Util.Digests;

namespace Kiln.Pack.Patching;

/// <summary>
/// The remote side's hotfix scripts: every file of a folder copied under its relative path, each with its
/// signature beside it ("name.sig", the script's URL with ".sig" appended), made for the hotfix version and the
/// script's path (its path in the folder, as the remote configuration's "hotfix_scripts" names it), which the boot
/// checks with the public key packed in "client.json" before it writes the script.
/// </summary>
internal static class HotfixScripts
{
    /// <summary>Copies and signs the scripts for <paramref name="version"/>; gives the relative paths written, signatures included.</summary>
    public static List<string> Build(string scriptsFolder, string outputFolder, string? signingKeyPem, string? version)
    {
        var written = new List<string>();
        foreach (var relative in Packing.ContentPacker.ListFiles(scriptsFolder))
        {
            var target = Path.Combine(outputFolder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(scriptsFolder, relative), target, overwrite: true);
            written.Add(relative);
            if (signingKeyPem != null)
            {
                PatchSigner.SignFile(target, target + ".sig", SignedNames.Hotfix(version ?? throw new PackException("a signed hotfix needs its --hotfix-version"), relative), signingKeyPem);
                written.Add(relative + ".sig");
            }
        }
        return written;
    }
}
