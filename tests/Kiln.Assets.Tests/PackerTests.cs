/*
 * Packs a small sample content folder and checks what comes out: the file layout, the bundles and
 * their entries, the manifest, the script archive and the exit codes of the command line. A test
 * creates its own SampleContent, may overwrite one of its files, runs ContentPacker.Pack or
 * PackCommand.Run, and then reads the output back with the engine's readers or as plain files. The
 * failure tests expect a PackException whose text names the problem. Payload and Text fetch a
 * single bundle entry for the content checks.
 */
using System.Text;
using System.Text.Json;
using Kiln.Pack;
using Kiln.Pack.Packing;
using KilnEngine;
using KilnEngine.Scenes;

namespace Kiln.Assets.Tests;

public class PackerTests
{
    [Fact]
    public void Pack_writes_the_packed_layout_and_every_asset_loads_back()
    {
        using var content = SampleContent.Create();
        var packed = content["out/Packed"];

        ContentPacker.Pack(content.Root, packed);

        var build = SceneBuildList.Parse(File.ReadAllText(Path.Combine(packed, "Scenes/build.json")), "build.json");
        // The order matters: a scene's position is the number in front of its file name, as in
        // 0_Boot and 1_Town.
        Assert.Equal(["Boot", "Town"], build.SceneNames);
        Assert.True(File.Exists(Path.Combine(packed, "Scenes/1_Town.scene.json")));
        // Called only for its check: a scene that does not parse throws and fails the test.
        SceneDocument.ParseScene(File.ReadAllText(Path.Combine(packed, "Scenes/0_Boot.scene.json")), "boot");
        Assert.True(File.Exists(Path.Combine(packed, "Resources/qn/QnStartArgs.asset")));
        Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(packed, "version.txt")));

        // The settings say "no header"; the settings bundle never has one; ui.kiln3d asks for one itself.
        var settings = BundleReader.ReadFile(Path.Combine(packed, "Bundle/assets_media_basesetings_resourcemanagersettings.kiln3d"), 0);
        var shared = BundleReader.ReadFile(Path.Combine(packed, "Bundle/shared.kiln3d"), 0);
        var ui = BundleReader.ReadFile(Path.Combine(packed, "Bundle/ui.kiln3d"), BundleFormat.HeaderSize);
        var scripts = BundleReader.ReadFile(Path.Combine(packed, "Qn/qnscripts.kiln3d"), 0);
        // The settings travel alone in their bundle, so nothing else has to be unpacked to read
        // them.
        Assert.Single(settings.Entries);

        var ember = Payload(shared, "Assets/Media/Art/ember.png", AssetKind.Texture);
        var image = PngDecoder.Decode(ember, "ember");
        Assert.Equal((4, 2), (image.Width, image.Height));
        // Twelve bytes are the first three pixels of the four in the top row: two red ones, then
        // the colour 0x10, 0x20, 0x30, all opaque.
        Assert.Equal([255, 0, 0, 255, 255, 0, 0, 255, 0x10, 0x20, 0x30, 255], image.Rgba[..12]);
        var emberSprite = SpriteDescription.Parse(Text(shared, "Assets/Media/Art/ember.png", AssetKind.Sprite), "s");
        // The sprite is 4 by 2, the size of the image checked above, so it covers the whole
        // texture.
        Assert.Equal(("Assets/Media/Art/ember.png", 0.5f, 0f, 4f, 4f, 2f), (emberSprite.Texture, emberSprite.PivotX, emberSprite.PivotY, emberSprite.PixelsPerUnit, emberSprite.Width, emberSprite.Height));
        var dotSprite = SpriteDescription.Parse(Text(shared, "Assets/Media/Art/dot.png", AssetKind.Sprite), "s");
        // This sprite uses only a part of its image: it starts at 1, 1 and is 2 wide, which ends
        // exactly at the edge of the 3x3 picture.
        Assert.Equal((1f, 1f, 2f), (dotSprite.X, dotSprite.Y, dotSprite.Width));
        Assert.Equal(6, Payload(shared, "Assets/Media/Fonts/tiny.ttf", AssetKind.Font).Length);
        // A sprite description file only shapes the Sprite entry of its image and must not turn up
        // as an asset of its own.
        Assert.DoesNotContain(shared.Entries, e => e.Path.EndsWith(".sprite.json", StringComparison.Ordinal));

        var panel = SceneDocument.ParseTemplate(Text(ui, "Assets/Media/Prefabs/Panel.prefab", AssetKind.Template), "panel");
        // The template keeps the asset's path, not its content; the texture itself lies in the
        // shared bundle.
        Assert.Equal(["Assets/Media/Art/ember.png"], panel.AssetReferences.Select(r => r.Target));
        Assert.Contains("UI/Default", Text(ui, "Assets/Media/Materials/ui.mat.json", AssetKind.Material));
        Assert.Equal("print(1)", Text(scripts, "Assets/QN/main.qn.bytes", AssetKind.Text));

        Assert.Equal(["shared.kiln3d"], ui.Dependencies);
        // A bundle lists its direct dependencies only: the scripts name ui but not shared, which
        // they need through ui. The manifest test expects the full set instead.
        Assert.Equal(["ui.kiln3d"], scripts.Dependencies);
    }

    [Fact]
    public void Manifest_lists_every_asset_and_the_full_dependencies_but_not_the_settings_bundle()
    {
        using var content = SampleContent.Create();
        var packed = content["Packed"];

        ContentPacker.Pack(content.Root, packed);

        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(packed, "assets_manifest.json")));
        var bundles = manifest.RootElement.GetProperty("Bundles").EnumerateArray().ToArray();
        // The settings bundle is packed too but must be missing here. Bundles come after the ones
        // they depend on.
        Assert.Equal(["shared.kiln3d", "ui.kiln3d", "qnscripts.kiln3d"], bundles.Select(b => b.GetProperty("Name").GetString()));
        // An Id equals the position in the list, and both Deps and Assets refer to bundles by it.
        Assert.Equal([0, 1, 2], bundles.Select(b => b.GetProperty("Id").GetInt32()));
        // A bundle without dependencies has null here and not an empty array, so code that reads
        // the manifest has to allow for it.
        Assert.Equal(JsonValueKind.Null, bundles[0].GetProperty("Deps").ValueKind);
        Assert.Equal([0], bundles[1].GetProperty("Deps").EnumerateArray().Select(d => d.GetInt32()));
        // The scripts depend on ui (1), and ui on shared (0), so the list holds both ids, 0 as
        // well as 1.
        Assert.Equal([0, 1], bundles[2].GetProperty("Deps").EnumerateArray().Select(d => d.GetInt32()));

        // Maps an asset path to the id of its bundle. ToDictionary throws on a repeated name, so a
        // path that is listed twice fails the test.
        var assets = manifest.RootElement.GetProperty("Assets").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        // The comparison ignores order but not extra entries. ember.png appears once although its
        // bundle holds a texture and a sprite under that path.
        Assert.Equal(new Dictionary<string, int>
        {
            ["Assets/Media/Art/dot.png"] = 0,
            ["Assets/Media/Art/ember.png"] = 0,
            ["Assets/Media/Fonts/tiny.ttf"] = 0,
            ["Assets/Media/Materials/ui.mat.json"] = 1,
            ["Assets/Media/Prefabs/Panel.prefab"] = 1,
            ["Assets/QN/main.qn.bytes"] = 2,
        }, assets);
    }

    [Fact]
    public void Settings_asking_for_the_header_put_it_in_front_of_every_bundle_but_their_own()
    {
        using var content = SampleContent.Create(settingsHeader: true);
        var packed = content["Packed"];

        ContentPacker.Pack(content.Root, packed);

        // Only bundles that follow the setting are checked; ui.kiln3d asks for a header itself and
        // would prove nothing about it.
        foreach (var (file, name) in new[] { ("Bundle/shared.kiln3d", "shared.kiln3d"), ("Qn/qnscripts.kiln3d", "qnscripts.kiln3d") })
        {
            string path = Path.Combine(packed, file);
            Assert.Equal(name, BundleReader.ReadFile(path, BundleFormat.HeaderSize).Name);
            // The bundle's own eight-byte mark has to start right behind the header, so the header
            // moves the content and does not overwrite it.
            Assert.Equal("KILNBNDL"u8.ToArray(), File.ReadAllBytes(path)[BundleFormat.HeaderSize..(BundleFormat.HeaderSize + 8)]);
            // Read from offset 0, the reader meets the header where it expects the mark and must
            // refuse the file.
            Assert.Throws<BundleLoadException>(() => BundleReader.ReadFile(path, 0));
        }
        string settings = Path.Combine(packed, "Bundle/assets_media_basesetings_resourcemanagersettings.kiln3d");
        // This bundle carries the switch, so it stays without a header and can be opened before
        // the switch is known.
        Assert.Equal("KILNBNDL"u8.ToArray(), File.ReadAllBytes(settings)[..8]);
        Assert.NotEmpty(BundleReader.ReadFile(settings, 0).Entries);
    }

    [Fact]
    public void Packing_twice_gives_the_same_bytes_and_replaces_stale_files()
    {
        using var content = SampleContent.Create();
        var first = content["first"];
        var second = content["second"];
        ContentPacker.Pack(content.Root, first);
        File.WriteAllText(Path.Combine(second + "/stale.txt").Replace("/stale", "-stale"), "");
        Directory.CreateDirectory(second);
        // Stands in for a leftover of an earlier pack: the output folder already exists and holds
        // a file that the new pack does not produce.
        File.WriteAllText(Path.Combine(second, "stale.txt"), "from an older pack");

        ContentPacker.Pack(content.Root, second);

        Assert.False(File.Exists(Path.Combine(second, "stale.txt")));
        // Equal bytes mean that neither the time of the pack nor the name of the output folder may
        // end up in a file.
        foreach (var relative in ContentPacker.ListFiles(first))
            Assert.Equal(File.ReadAllBytes(Path.Combine(first, relative)), File.ReadAllBytes(Path.Combine(second, relative)));
    }

    /// <summary>
    /// Each row has a label, the content file to overwrite, its new text and a part of the expected
    /// message. The rest of the sample stays valid, so the named file is the only cause. In the
    /// sprite row the rect starts at 2 and is 2 wide, so it ends at 4, outside the 3x3 image. The
    /// rows under packed/ add files that would land on paths the packer fills itself.
    /// </summary>
    public static TheoryData<string, string, string, string> BadContent => new()
    {
        {
            "dependency cycle", "pack.json",
            """{ "bundles": [ { "name": "a", "dependencies": ["b"] }, { "name": "b", "dependencies": ["a"] } ] }""",
            "bundle dependency cycle: a -> b -> a"
        },
        {
            "reference to a missing asset", "templates/Panel.prefab",
            """{ "root": { "name": "P", "components": [ { "type": "T", "fields": { "f": { "asset": "Assets/none.png" } } } ] } }""",
            "asset 'Assets/none.png' is in no bundle"
        },
        {
            "dangling reference in a template", "templates/Panel.prefab",
            """{ "root": { "name": "P", "components": [ { "type": "T", "fields": { "f": { "ref": "P/Nope" } } } ] } }""",
            "dangling reference: no object 'P/Nope'"
        },
        { "template that is not JSON", "templates/Panel.prefab", """{ "root": { "name": """, "not valid JSON" },
        { "broken PNG", "art/dot.png", "not a png at all, not at all", "not a PNG image" },
        { "sprite rect outside the image", "art/dot.png.sprite.json", """{ "rect": { "x": 2, "y": 2, "width": 2, "height": 2 } }""", "lies outside its 3x3 texture" },
        { "broken recipe", "art/ember.recipe.json", """{ "width": 0, "height": 2 }""", "$.width: expected an integer from 1 to 1024" },
        { "not a font", "fonts/tiny.ttf", "hello", "not a TrueType or OpenType font" },
        {
            "scene with a dangling reference", "scenes/Town.scene.json",
            """{ "roots": [ { "name": "S", "components": [ { "type": "T", "fields": { "f": { "ref": "Q" } } } ] } ] }""",
            "dangling reference: no object 'Q'"
        },
        {
            "scene referring to no asset", "scenes/Town.scene.json",
            """{ "roots": [ { "name": "S", "components": [ { "type": "T", "fields": { "f": { "asset": "x" } } } ] } ] }""",
            "asset 'x' is in no bundle and no built-in resource"
        },
        { "material without a shader", "data/ui.mat.json", """{ "textures": {} }""", "names its \"shader\"" },
        {
            "path leaving the content folder", "pack.json",
            """{ "bundles": [ { "name": "a", "assets": { "Assets/x.txt": "../outside.txt" } } ] }""", "leaves the content folder"
        },
        {
            "asset in two bundles", "pack.json",
            """{ "bundles": [ { "name": "a", "assets": { "Assets/x": "fonts/tiny.ttf" } }, { "name": "b", "assets": { "Assets/x": "fonts/tiny.ttf" } } ] }""",
            "is in two bundles: a and b"
        },
        { "bundle name with a folder", "pack.json", """{ "bundles": [ { "name": "../a" } ] }""", "is not a plain file name" },
        { "unknown key in pack.json", "pack.json", """{ "bundle": [] }""", "$.bundle: unknown key" },
        { "files folder overwriting the manifest", "packed/assets_manifest.json", "{}", "'assets_manifest.json' is a path the packer writes itself" },
        { "files folder writing a bundle", "packed/Bundle/shared.kiln3d", "x", "'Bundle/shared.kiln3d' is a path the packer writes itself" },
        { "scene listed twice", "pack.json", """{ "scenes": ["scenes/Boot.scene.json", "scenes/Boot.scene.json"] }""", "is in the build twice" },
        {
            "resource settings of another type", "settings/ResourceManagerSettings.asset",
            """{ "type": "Demo.Holder", "fields": {} }""", "$.type: the resource settings are a \"PRYMResource.Runtime.ResourceManagerSettings\""
        },
        {
            "resource settings with a header switch that is a text", "settings/ResourceManagerSettings.asset",
            """{ "type": "PRYMResource.Runtime.ResourceManagerSettings", "fields": { "encryAssetBundle": "yes" } }""", "$.fields.encryAssetBundle: expected a boolean"
        },
        {
            "resource settings with a field the manager does not have", "settings/ResourceManagerSettings.asset",
            """{ "type": "PRYMResource.Runtime.ResourceManagerSettings", "fields": { "mediapath": "Assets/" } }""", "$.fields.mediapath: unknown field"
        },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_is_a_clear_error_and_leaves_the_last_pack_in_place(string what, string file, string text, string expected)
    {
        using var content = SampleContent.Create();
        var packed = content["Packed"];
        // A good pack comes first, so that there is an earlier output for the failed one to leave
        // alone.
        ContentPacker.Pack(content.Root, packed);
        var before = ContentPacker.ListFiles(packed);
        // Written after the first pack, so only the second run sees the bad file.
        content.Write(file, text);

        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(content.Root, packed));

        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {error.Message}");
        // The file list must be the same as before: a failed pack neither removes files from the
        // old output nor adds any.
        Assert.Equal(before, ContentPacker.ListFiles(packed));
        // A folder beside the output whose name starts with "Packed." would be a leftover of the
        // failed run, so the packer has to clean up on this path too.
        Assert.DoesNotContain(Directory.GetDirectories(content.Root), d => Path.GetFileName(d).StartsWith("Packed.", StringComparison.Ordinal));
    }

    [Fact]
    public void Errors_name_the_file_and_the_place()
    {
        using var content = SampleContent.Create();
        content.Write("templates/Panel.prefab", """{ "root": { "name": "P", "components": [ { "type": "T", "fields": { "f": { "ref": "P/Nope" } } } ] } }""");

        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(content.Root, content["Packed"]));

        Assert.Contains("Panel.prefab", error.Message);
        // The place is a JSON path: the first component of the root object and its field f. P has
        // no children, so P/Nope cannot be found.
        Assert.Contains("$.root.components[0].fields.f: dangling reference: no object 'P/Nope'", error.Message);
    }

    [Theory]
    [InlineData("templates/Panel.prefab")]
    [InlineData("data/ui.mat.json")]
    [InlineData("scenes/Boot.scene.json")]
    public void Text_that_is_not_utf8_is_refused(string file)
    {
        using var content = SampleContent.Create();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. A lenient decoder
        // would put in a replacement character and go on to a JSON error, so the packer has to
        // decode strictly.
        content.Write(file, [(byte)'{', 0xC3, 0x28, (byte)'}']);

        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(content.Root, content["Packed"]));

        Assert.EndsWith("not valid UTF-8 text", error.Message);
    }

    [Fact]
    public void Cycle_error_spells_the_cycle()
    {
        using var content = SampleContent.Create(packJson: """
            { "bundles": [ { "name": "a", "dependencies": ["b"] }, { "name": "b", "dependencies": ["c"] }, { "name": "c", "dependencies": ["a"] } ] }
            """);

        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(content.Root, content["Packed"]));

        // Compares the whole message: the cycle starts at the bundle listed first, follows the
        // dependencies and ends by repeating that first name.
        Assert.Equal("bundle dependency cycle: a -> b -> c -> a", error.Message);
    }

    [Fact]
    public void Command_line_reports_a_failed_pack_with_exit_code_one()
    {
        using var content = SampleContent.Create();
        var output = new StringWriter();
        var error = new StringWriter();

        // Options in any order, "--name=value" too.
        Assert.Equal(0, PackCommand.Run(["pack", $"--out={content["Packed"]}", "--content", content.Root], output, error));
        // The command line is well formed here, but the content folder does not exist. That is a
        // failed pack with code 1, apart from code 2 for arguments that cannot be read.
        Assert.Equal(1, PackCommand.Run(["pack", "--content", content["none"], "--out", content["P2"]], output, error));
        Assert.Contains("kiln-pack: error: ", error.ToString());
        // The four bundles are the three of the manifest and the settings bundle, so this count is
        // one higher than the manifest's.
        Assert.Contains("2 scene(s), 4 bundle(s), 2 resource(s)", output.ToString());
    }

    /// <summary>
    /// The rows cover errors found while parsing the arguments, such as an unknown command, and
    /// rules about options that belong together or exclude each other. Both kinds must give the
    /// same exit code and the same pointer to the help.
    /// </summary>
    [Theory]
    [InlineData(new[] { "unpack" }, "kiln-pack: Unrecognized command or argument 'unpack'.")]
    [InlineData(new string[0], "kiln-pack: Required command was not provided.")]
    [InlineData(new[] { "pack", "--content", "c" }, "kiln-pack: Option '--out' is required.")]
    [InlineData(new[] { "patch", "--old", "a", "--new", "b", "--from", "1", "--out", "o" }, "kiln-pack: missing --to")]
    [InlineData(new[] { "patch", "--chain", "c", "--out", "o" }, "kiln-pack: missing --content (the chain's first version)")]
    [InlineData(new[] { "patch", "--chain", "c", "--content", "g", "--old", "a", "--out", "o" }, "kiln-pack: --old does not go with --chain")]
    [InlineData(new[] { "hotfix", "--scripts", "s", "--out", "o", "--level", "9" }, "kiln-pack: Unrecognized command or argument '--level'.")]
    [InlineData(new[] { "hotfix", "--scripts", "s", "--out", "o", "--sign", "k" }, "kiln-pack: --sign and --hotfix-version go together (the scripts are signed for their hotfix version)")]
    public void A_command_line_that_cannot_be_read_exits_with_two_and_says_what_was_wrong(string[] args, string expected)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(2, PackCommand.Run(args, output, error));

        // The text is split and trimmed so that both kinds of line ending work. Contains then
        // looks for an equal element, so the message must fill a whole line and not just occur in
        // one.
        Assert.Contains(expected, error.ToString().Split('\n').Select(l => l.TrimEnd()));
        Assert.Contains("See 'kiln-pack --help'.", error.ToString(), StringComparison.Ordinal);
        // Nothing may go to the normal output, so a script that reads it never takes an error for
        // a result.
        Assert.Empty(output.ToString());
    }

    [Theory]
    [InlineData("--help", "kiln-pack [command] [options]")]
    [InlineData("-h", "kiln-pack [command] [options]")]
    [InlineData("patch --help", "--chain <DIR>")]
    public void Help_prints_the_usage_and_exits_with_zero(string args, string shown)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Splitting at spaces turns "patch --help" into a command and its option, while "-h" stays
        // a single argument.
        Assert.Equal(0, PackCommand.Run(args.Split(' '), output, error));

        // The usage text names the running program, which is testhost under the test runner, so
        // that name is replaced before the comparison.
        Assert.Contains(shown, output.ToString().Replace("testhost", "kiln-pack", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void Scripts_pack_into_one_archive_named_by_program_path_and_equal_scripts_give_an_equal_archive()
    {
        // Adds a scripts folder to the sample's pack.json by text replacement. It depends on the
        // exact text of the files key there; if that changes, the key is no longer added.
        using var content = SampleContent.Create(packJson: SampleContent.PackJson.Replace("\"files\": \"packed\",", "\"files\": \"packed\", \"scripts\": \"qn\","));
        content.Write("qn/boot.qn", "log(1)");
        content.Write("qn/engine/util/update_mgr.qn", "fn update() { }");

        // Packs the same content into two folders, so the archives can be compared below.
        ContentPacker.Pack(content.Root, content["a"]);
        ContentPacker.Pack(content.Root, content["b"]);

        var archive = File.ReadAllBytes(content["a/QN/build.zip"]);
        // Zip entries carry a modification time, so equal bytes also mean that the moment of
        // packing does not show in the archive.
        Assert.Equal(archive, File.ReadAllBytes(content["b/QN/build.zip"]));
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(archive));
        // Entry names are relative to the scripts folder, with forward slashes on every platform,
        // and their order is checked too.
        Assert.Equal(["boot.qn", "engine/util/update_mgr.qn"], zip.Entries.Select(e => e.FullName));
        using var reader = new StreamReader(zip.GetEntry("boot.qn")!.Open());
        Assert.Equal("log(1)", reader.ReadToEnd());
    }

    /// <summary>
    /// Needs path and kind, because an image has a Texture and a Sprite entry under one path.
    /// Single throws when there is no match or more than one, so a missing or doubled entry fails
    /// the test here.
    /// </summary>
    private static byte[] Payload(BundleFile bundle, string path, AssetKind kind) =>
        bundle.GetPayload(bundle.Entries.Single(e => e.Path == path && e.Kind == kind)).ToArray();

    /// <summary>
    /// For kinds whose payload is text; it finds the entry through Payload and so fails in the same
    /// cases.
    /// </summary>
    private static string Text(BundleFile bundle, string path, AssetKind kind) => Encoding.UTF8.GetString(Payload(bundle, path, kind));
}
