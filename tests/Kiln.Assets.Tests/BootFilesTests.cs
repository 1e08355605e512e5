/*
 * Packs small sample contents into temporary folders and checks the files the boot depends on.
 * Content swaps a "boot" section into the sample's pack.json, ContentPacker.Pack writes the
 * output, and the tests read that output back or expect a PackException with a clear message. The
 * last test uses no boot section: it packs the same content twice, with script changes in between,
 * and has PatchBuilder compare the two results.
 */
using System.Text.Json;
using Kiln.Pack;
using Kiln.Pack.Packing;
using Kiln.Tests.Shared;

namespace Kiln.Assets.Tests;

/// <summary>The files the hot-update boot reads, written from the "boot" section of pack.json.</summary>
public sealed class BootFilesTests
{
    /// <summary>
    /// A bare member of pack.json without a closing comma, which Content adds. The non-ASCII key
    /// and value are there to show that such text survives packing.
    /// </summary>
    private const string Boot = """
        "boot": {
          "versions": ["1.0.0", "1.0.1"],
          "scriptVersion": "1.0.1",
          "enableHotUpdate": true,
          "client": { "enable": true, "remote_url": "http://127.0.0.1:47100/remote_config.dis", "名字": "余烬谷" }
        }
        """;

    /// <summary>
    /// The boot section takes the place of the "files" setting, so the sample's own client.json and
    /// version.txt are not packed against the generated ones. The caller owns the returned folder
    /// and must dispose it.
    /// </summary>
    private static TempFolder Content(string boot = Boot)
    {
        // The sample's files folder and resources already carry a client.json, a version.txt and game settings.
        var content = SampleContent.Create(packJson: SampleContent.PackJson.Replace("\"files\": \"packed\",", boot + ",", StringComparison.Ordinal));
        // Packing refuses content that brings its own game settings beside a boot section, so the
        // sample's copy has to go first.
        File.Delete(content["resources/game_settings.json"]);
        return content;
    }

    [Fact]
    public void The_boot_section_writes_the_client_configuration_versions_settings_and_ids()
    {
        using var content = Content();
        var packed = content["Packed"];

        ContentPacker.Pack(content.Root, packed);

        using var client = JsonDocument.Parse(File.ReadAllText(Path.Combine(packed, "client.json")));
        Assert.True(client.RootElement.GetProperty("enable").GetBoolean());
        Assert.Equal("余烬谷", client.RootElement.GetProperty("名字").GetString());
        // Parsing would also accept escaped characters, so the raw text is searched to show that
        // the name is written as it is.
        Assert.Contains("余烬谷", File.ReadAllText(Path.Combine(packed, "client.json")), StringComparison.Ordinal);
        Assert.Equal(["1.0.0", "1.0.1"], File.ReadAllLines(Path.Combine(packed, "version.txt")));
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(packed, "QN/qn_version.txt")));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(packed, "Resources/game_settings.json")));
        Assert.True(settings.RootElement.GetProperty("EnableHotUpdate").GetBoolean());
        var buildId = File.ReadAllText(Path.Combine(packed, "build_info.txt"));
        Assert.Matches("^[0-9a-f]{32}$", buildId);
        using var package = JsonDocument.Parse(File.ReadAllText(Path.Combine(packed, "packInfo.json")));
        // The section names no package id, so the build id is used as the package's guid.
        Assert.Equal(buildId, package.RootElement.GetProperty("guid").GetString());
        Assert.Equal("1.0.1", package.RootElement.GetProperty("version").GetString());
    }

    [Fact]
    public void The_build_id_follows_the_packed_content_and_a_given_package_id_stays()
    {
        using var content = Content(Boot.Replace("\"enableHotUpdate\": true,", "\"enableHotUpdate\": true, \"package\": { \"guid\": \"ember-vale\" },", StringComparison.Ordinal));
        // Packs the current content into a folder of its own and returns the build id, so ids from
        // before and after a change can be compared.
        string Pack(string name)
        {
            ContentPacker.Pack(content.Root, content[name]);
            return File.ReadAllText(content[name + "/build_info.txt"]);
        }

        var first = Pack("a");
        var same = Pack("b");
        // The changed script is the sole difference between "b" and "c", so a new id must come
        // from the content.
        content.Write("scripts/main.qn.bytes", "print(2)");
        var changed = Pack("c");

        Assert.Equal(first, same);
        Assert.NotEqual(first, changed);
        using var package = JsonDocument.Parse(File.ReadAllText(content["c/packInfo.json"]));
        // The guid from the section is kept even in "c", whose build id has changed.
        Assert.Equal("ember-vale", package.RootElement.GetProperty("guid").GetString());
    }

    /// <summary>
    /// Columns are a label for the failure message, the section, and a part of the expected error.
    /// Each row breaks one rule; "enable": "true", for example, is refused because a text is not
    /// converted to a boolean.
    /// </summary>
    public static TheoryData<string, string, string> BadBoot => new()
    {
        { "no versions", """ "boot": { "versions": [], "scriptVersion": "1.0", "client": {} } """, "at least one version" },
        { "a version that is not one", """ "boot": { "versions": ["1.x"], "scriptVersion": "1.0", "client": {} } """, "'1.x' is not a version" },
        { "no script version", """ "boot": { "versions": ["1.0"], "client": {} } """, "missing \"scriptVersion\"" },
        { "enable as a text", """ "boot": { "versions": ["1.0"], "scriptVersion": "1.0", "client": { "enable": "true" } } """, "client.enable: expected true or false" },
        { "no client configuration", """ "boot": { "versions": ["1.0"], "scriptVersion": "1.0" } """, "client: expected an object" },
        { "an unknown key", """ "boot": { "versions": ["1.0"], "scriptVersion": "1.0", "client": {}, "remote": 1 } """, "$.boot.remote: unknown key" },
    };

    [Theory]
    [MemberData(nameof(BadBoot))]
    public void A_bad_boot_section_is_a_clear_error(string what, string boot, string expected)
    {
        using var content = Content(boot);

        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(content.Root, content["Packed"]));

        // Assert.True is used with a message of its own so that a failure shows the row's label
        // and the actual error.
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void Content_may_not_bring_a_file_the_boot_section_writes()
    {
        using var content = Content();
        // Puts back the file Content deleted, with the opposite value. Packing must stop at the
        // clash instead of letting one of the two win.
        content.Write("resources/game_settings.json", """{ "EnableHotUpdate": false }""");

        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(content.Root, content["Packed"]));

        Assert.Contains("'Resources/game_settings.json' is written by the boot settings", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_patch_carries_changed_scripts_as_loose_files_beside_the_new_script_archive()
    {
        using var content = SampleContent.Create(packJson: SampleContent.PackJson.Replace("\"files\": \"packed\",", "\"files\": \"packed\", \"scripts\": \"qn\",", StringComparison.Ordinal));
        content.Write("qn/boot.qn", "print(1)");
        content.Write("qn/engine/a.qn", "a");
        content.Write("qn/gone.qn", "gone");
        // The first version must be packed before the edits below, because both versions come from
        // the same source folder.
        ContentPacker.Pack(content.Root, content["v1"]);
        // One script changes, one is added and one is deleted, while engine/a.qn stays the same
        // and so must not appear as a loose file.
        content.Write("qn/boot.qn", "print(2)");
        content.Write("qn/new.qn", "new");
        File.Delete(content["qn/gone.qn"]);
        ContentPacker.Pack(content.Root, content["v2"]);

        var result = Kiln.Pack.Patching.PatchBuilder.Build(content["v1"], content["v2"], "1.0.0", "1.0.1", content["patches"]);

        using var zip = System.IO.Compression.ZipFile.OpenRead(result.ArchivePath);
        // Names are sorted before comparing, so the test does not depend on the order of entries
        // in the zip.
        Assert.Equal(["QN/boot.qn", "QN/build.zip", "QN/new.qn"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        using var reader = new StreamReader(zip.GetEntry("QN/boot.qn")!.Open());
        Assert.Equal("print(2)", reader.ReadToEnd());
        // The deleted script has no entry in the zip; the build result lists it instead.
        Assert.Equal(["QN/gone.qn"], result.Removed);
    }
}
