/*
 * Runs the pack command in-process to check that patch archives and hotfix scripts get a detached
 * signature bound to both their bytes and a name. Most tests fill a temporary content folder, pass
 * it to Run with command-line arguments, then read the produced files back and check them with
 * DetachedSignature and a public key derived from the signing key. For an archive the signed name
 * is its file name without the extension; for a script it combines the hotfix version and the
 * relative path. The last two tests use the repository's own game folder instead.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Kiln.Pack;
using Kiln.Tests.Shared;
using Kiln.Util.Digests;

namespace Kiln.Assets.Tests;

public class PatchSigningTests
{
    /// <summary>
    /// Each call makes a new P-256 key as unencrypted PKCS#8 PEM text, so a test must keep the
    /// string it gets: the key file and the expected public key both have to come from it.
    /// </summary>
    private static string NewKeyPem()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return key.ExportPkcs8PrivateKeyPem();
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Tuple elements are evaluated left to right, so the command has finished before the two
        // writers are read.
        return (PackCommand.Run(args, output, error), output.ToString(), error.ToString());
    }

    [Fact]
    public void Sign_writes_a_signature_beside_the_archive_that_only_its_archive_matches()
    {
        using var old = SampleContent.Create();
        using var current = SampleContent.Create();
        // The folders start out identical, and this one script is what makes the new version
        // differ from the old.
        current.Write("scripts/main.qn.bytes", "print(2)");
        string keyPem = NewKeyPem();
        // The line ahead of the PEM block checks that a key file may open with plain text and
        // still be usable for signing.
        old.Write("key.pem", "A test key.\n" + keyPem);

        var (code, output, _) = Run("patch", "--old", old.Root, "--new", current.Root, "--from", "1.0.0", "--to", "1.0.1", "--out", old["out"], "--sign", old["key.pem"]);

        Assert.Equal(0, code);
        Assert.Contains("signed", output, StringComparison.Ordinal);
        byte[] archive = File.ReadAllBytes(old["out/patch_1.0.0_1.0.1.zip"]);
        byte[] signature = File.ReadAllBytes(old["out/patch_1.0.0_1.0.1.sig"]);
        string publicKey = DetachedSignature.PublicKeyPemOf(keyPem);
        Assert.True(DetachedSignature.Verify(archive, "patch_1.0.0_1.0.1", signature, publicKey, out _));
        // Signed for its pair of versions: the same bytes are no patch of another pair.
        Assert.False(DetachedSignature.Verify(archive, "patch_1.0.1_1.0.2", signature, publicKey, out _));
        // Flipping one bit of the last byte, with the name, signature and key left as they were,
        // shows that the signature covers the content as well as the name.
        archive[^1] ^= 1;
        Assert.False(DetachedSignature.Verify(archive, "patch_1.0.0_1.0.1", signature, publicKey, out _));
    }

    [Fact]
    public void Hotfix_scripts_are_signed_for_their_hotfix_version_and_their_path()
    {
        using var content = SampleContent.Create();
        // With --scripts pointing at the hotfix folder, this file's relative path is engine/a.qn.
        // That path places it under the output folder and also ends the signed name,
        // hotfix/1.0.2/engine/a.qn.
        content.Write("hotfix/engine/a.qn", "log(1)");
        string keyPem = NewKeyPem();
        content.Write("key.pem", keyPem);

        var (code, _, error) = Run("hotfix", "--scripts", content["hotfix"], "--out", content["out"], "--sign", content["key.pem"], "--hotfix-version", "1.0.2");

        // Passing the captured error text as the message makes a failed run show its reason
        // instead of just a wrong exit code.
        Assert.True(code == 0, error);
        byte[] script = File.ReadAllBytes(content["out/engine/a.qn"]);
        byte[] signature = File.ReadAllBytes(content["out/engine/a.qn.sig"]);
        string publicKey = DetachedSignature.PublicKeyPemOf(keyPem);
        Assert.True(DetachedSignature.Verify(script, "hotfix/1.0.2/engine/a.qn", signature, publicKey, out _));
        Assert.False(DetachedSignature.Verify(script, "hotfix/1.0.1/engine/a.qn", signature, publicKey, out _));
        // Dropping the engine folder from the name must fail, so a signed script cannot stand in
        // for one at another path.
        Assert.False(DetachedSignature.Verify(script, "hotfix/1.0.2/a.qn", signature, publicKey, out _));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a key")]
    [InlineData("rsa")]
    public void A_key_that_is_not_a_p256_private_key_stops_the_build_before_anything_is_written(string kind)
    {
        using var content = SampleContent.Create();
        // In the "missing" case no file is written, so --sign names a path that does not exist.
        if (kind != "missing")
        {
            using var rsa = RSA.Create(2048);
            // The RSA case is a well-formed PKCS#8 private key, so being readable as PEM is not
            // enough: the kind of key has to be checked too.
            content.Write("key.pem", kind == "rsa" ? rsa.ExportPkcs8PrivateKeyPem() : "not a key");
        }

        var (code, _, error) = Run("patch", "--old", content.Root, "--new", content.Root, "--from", "1", "--to", "2", "--out", content["out"], "--sign", content["key.pem"]);

        Assert.Equal(1, code);
        Assert.StartsWith("kiln-pack: error: ", error, StringComparison.Ordinal);
        // An absent output folder shows that the key was checked before any output was started, so
        // a bad key leaves no unsigned archive behind.
        Assert.False(Directory.Exists(content["out"]));
    }

    [Fact]
    public void A_chain_packs_each_version_over_the_one_before_and_patches_only_what_changed()
    {
        using var content = SampleContent.Create();
        // "from" names the version that the content folder itself holds, and each listed version
        // has a subfolder with just the files it changes. Two versions after 1.0.0 therefore give
        // two archives, 1.0.0 to 1.0.1 and 1.0.1 to 1.0.2.
        content.Write("patches/patches.json", """{ "from": "1.0.0", "versions": ["1.0.1", "1.0.2"] }""");
        content.Write("patches/1.0.1/scripts/main.qn.bytes", "print(2)");
        // This pack.json names just the added bundle. The script bundle stays out of the second
        // archive because its content is the same as in 1.0.1.
        content.Write("patches/1.0.2/pack.json", """
            { "bundles": [ { "name": "extra.kiln3d", "assets": { "Assets/Media/Extra/": "extra/" } } ] }
            """);
        content.Write("patches/1.0.2/extra/note.txt", "a new bundle");
        string keyPem = NewKeyPem();
        content.Write("key.pem", keyPem);

        var (code, output, error) = Run("patch", "--content", content.Root, "--chain", content["patches"], "--out", content["out"], "--sign", content["key.pem"]);

        Assert.True(code == 0, error);
        Assert.Equal(["Qn/qnscripts.kiln3d"], Entries(content["out/patch_1.0.0_1.0.1.zip"]));
        // The second version keeps the first one's change and adds a bundle, which the manifest now lists.
        Assert.Equal(["Bundle/extra.kiln3d", "assets_manifest.json"], Entries(content["out/patch_1.0.1_1.0.2.zip"]));
        // Each archive is checked against its own pair of versions, so a name reused along the
        // chain would fail here.
        foreach (string name in new[] { "patch_1.0.0_1.0.1", "patch_1.0.1_1.0.2" })
        {
            Assert.True(DetachedSignature.Verify(File.ReadAllBytes(content[$"out/{name}.zip"]), name, File.ReadAllBytes(content[$"out/{name}.sig"]),
                DetachedSignature.PublicKeyPemOf(keyPem), out _));
        }
        Assert.Contains("patch_1.0.1_1.0.2.zip", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are a chain without its starting version, a version that would step out of the
    /// patches folder, and a well-formed version that has no folder of its own.
    /// </summary>
    [Theory]
    [InlineData("""{ "versions": ["1.0.1"] }""")]
    [InlineData("""{ "from": "1.0.0", "versions": ["../x"] }""")]
    [InlineData("""{ "from": "1.0.0", "versions": ["1.0.9"] }""")]
    public void A_chain_description_that_does_not_hold_is_an_error_naming_it(string description)
    {
        using var content = SampleContent.Create();
        content.Write("patches/patches.json", description);

        var (code, _, error) = Run("patch", "--content", content.Root, "--chain", content["patches"], "--out", content["out"]);

        Assert.Equal(1, code);
        Assert.Contains("patches.json", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_sample_game_chain_builds_with_its_sample_key()
    {
        string game = Path.Combine(Repository.Root, "game");
        using var output = new TempFolder();

        // The sample game is read in place, while the archives go to a temporary folder and not
        // into the repository.
        var (code, _, error) = Run("patch", "--content", game, "--chain", Path.Combine(game, "patches"), "--out", output.Root, "--sign", Path.Combine(game, "patches", "sample-signing-key.pem"));

        Assert.True(code == 0, error);
        Assert.Contains("QN/build.zip", Entries(output["patch_1.0.0_1.0.1.zip"]));
        Assert.Contains(Entries(output["patch_1.0.1_1.0.2.zip"]), e => e.StartsWith("Bundle/", StringComparison.Ordinal));
        Assert.True(File.Exists(output["patch_1.0.1_1.0.2.sig"]));
    }

    [Fact]
    public void The_sample_remote_version_list_is_the_packed_version_and_then_every_patch_of_the_chain()
    {
        string game = Path.Combine(Repository.Root, "game");
        var pack = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(game, "pack.json")))!;
        var chain = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(game, "patches", "patches.json")))!;
        // The last entry of the boot's version list counts as the packed version, so the chain has
        // to start from it.
        string packedVersion = pack["boot"]!["versions"]!.AsArray()[^1]!.GetValue<string>();

        Assert.Equal(packedVersion, chain["from"]!.GetValue<string>());
        // For a chain from 1.0.0 through 1.0.1 and 1.0.2, the file must hold those three lines in
        // that order; empty lines are ignored.
        Assert.Equal([packedVersion, .. chain["versions"]!.AsArray().Select(v => v!.GetValue<string>())],
            File.ReadAllLines(Path.Combine(game, "remote", "version.dis")).Where(l => l.Length > 0));
        // The packed client configuration carries the public half of the sample key.
        Assert.Equal(DetachedSignature.PublicKeyPemOf(File.ReadAllText(Path.Combine(game, "patches", "sample-signing-key.pem"))).Trim(),
            pack["boot"]!["client"]!["patch_public_key"]!.GetValue<string>().Trim());
    }

    /// <summary>
    /// Names come back in ordinal order, where upper case sorts before lower case, so expected
    /// lists must put "Bundle/" ahead of "assets_manifest.json".
    /// </summary>
    private static string[] Entries(string archive)
    {
        using var zip = ZipFile.OpenRead(archive);
        return [.. zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal)];
    }
}
