/*
 * Checks what a patch between two packed versions contains, how its MD5 file is written and which
 * version names are refused. The main tests pack one sample folder with ContentPacker, usually
 * edit it and pack it again, then hand both results to PatchBuilder and inspect the archive. The
 * first pack must finish before the edits, since both versions come from the same source folder.
 * The last test goes through the command line instead, with two unpacked content folders.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Kiln.Pack;
using Kiln.Pack.Packing;
using Kiln.Pack.Patching;

namespace Kiln.Assets.Tests;

public class PatchTests
{
    [Fact]
    public void Patch_holds_the_new_and_changed_files_relative_to_the_data_folder()
    {
        using var content = SampleContent.Create();
        var v1 = content["v1"];
        var v2 = content["v2"];
        // Present in the first version and deleted before the second, this file gives the patch
        // something to report as removed.
        content.Write("packed/notes.txt", "old");
        ContentPacker.Pack(content.Root, v1);
        content.Write("scripts/main.qn.bytes", "print(2)");
        content.Write("packed/QN/qn_version.txt", "1.0.1");
        // The scene really does change, so its absence from the archive below comes from a rule
        // about scenes and not from equal bytes.
        content.Write("scenes/Boot.scene.json", """{ "roots": [ { "name": "Boot2" } ] }""");
        File.Delete(content["packed/notes.txt"]);
        // The boot keeps its own version file and reads the client configuration from the package alone.
        content.Write("packed/version.txt", "1.0.0\n1.0.1");
        File.Delete(content["packed/client.json"]);
        ContentPacker.Pack(content.Root, v2);

        var result = PatchBuilder.Build(v1, v2, "1.0.0", "1.0.1", content["patches"]);

        Assert.Equal(content["patches/patch_1.0.0_1.0.1.zip"], result.ArchivePath);
        using var zip = ZipFile.OpenRead(result.ArchivePath);
        // Unchanged bundles pack to the same bytes, header included, and stay out; scenes are packed-only.
        Assert.Equal(["QN/qn_version.txt", "Qn/qnscripts.kiln3d"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        // client.json was deleted as well but must not be listed, because the boot reads it from
        // the package alone.
        Assert.Equal(["notes.txt"], result.Removed);
    }

    [Fact]
    public void Md5_text_is_32_upper_case_hex_digits_without_a_line_end()
    {
        using var content = SampleContent.Create();
        var v1 = content["v1"];
        ContentPacker.Pack(content.Root, v1);
        content.Write("packed/version.txt", "1.0.1");
        ContentPacker.Pack(content.Root, content["v2"]);

        var result = PatchBuilder.Build(v1, content["v2"], "1.0.0", "1.0.1", content["patches"]);

        var text = File.ReadAllText(result.Md5Path);
        Assert.Equal(content["patches/patch_1.0.0_1.0.1.txt"], result.Md5Path);
        Assert.Matches(new Regex("^[0-9A-F]{32}$"), text);
        // The pattern is not enough by itself: "$" also matches before a final line feed, and
        // ReadAllText drops a byte order mark. Counting 32 bytes on disk rules out both.
        Assert.Equal(32, new FileInfo(result.Md5Path).Length);
        Assert.Equal(Convert.ToHexString(MD5.HashData(File.ReadAllBytes(result.ArchivePath))), text);
    }

    [Fact]
    public void Equal_versions_give_an_empty_archive_and_the_same_bytes_each_time()
    {
        using var content = SampleContent.Create();
        ContentPacker.Pack(content.Root, content["v1"]);
        ContentPacker.Pack(content.Root, content["v2"]);

        // The two builds differ in their output folder alone, so equal hashes mean that neither
        // the folder nor the moment of building gets into the archive's bytes.
        var first = PatchBuilder.Build(content["v1"], content["v2"], "1", "2", content["a"]);
        var second = PatchBuilder.Build(content["v1"], content["v2"], "1", "2", content["b"]);

        Assert.Empty(first.Entries);
        Assert.Equal(first.Md5, second.Md5);
    }

    /// <summary>
    /// The version becomes part of the archive's file name, so path separators, an empty text and a
    /// space must each be refused.
    /// </summary>
    [Theory]
    [InlineData("1/../..")]
    [InlineData("")]
    [InlineData("a b")]
    public void Versions_that_would_change_the_file_name_are_refused(string version)
    {
        using var content = SampleContent.Create();
        Assert.Throws<PackException>(() => PatchBuilder.Build(content.Root, content.Root, version, "2", content["p"]));
    }

    [Fact]
    public void Command_line_patches_between_two_content_folders()
    {
        using var old = SampleContent.Create();
        using var current = SampleContent.Create();
        current.Write("scripts/main.qn.bytes", "print(3)");
        var output = new StringWriter();

        var code = PackCommand.Run(["patch", "--old", old.Root, "--new", current.Root, "--from", "1.0.0", "--to", "1.0.1", "--out", current["p"]],
            output, new StringWriter());

        Assert.Equal(0, code);
        using var zip = ZipFile.OpenRead(current["p/patch_1.0.0_1.0.1.zip"]);
        Assert.Equal(["Qn/qnscripts.kiln3d"], zip.Entries.Select(e => e.FullName));
    }
}
