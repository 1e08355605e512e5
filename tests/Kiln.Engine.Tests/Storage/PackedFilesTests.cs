/*
 * Checks how packed files and built-in resources are read, using a scratch folder as the packed
 * folder. The base constructor first gives a fresh engine, then this class writes its files and
 * resets again with options that point at the folder. Each test reads those files back through the
 * engine's static entry points, so what a test expects depends on the exact content written in the
 * constructor. The last two tests cover opening web addresses and revealing a file.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Storage;

public sealed class PackedFilesTests : EngineTest, IDisposable
{
    private readonly TempFolder _packed = new();

    public PackedFilesTests()
    {
        _packed.Write("client.json", "{\"enable\": true}");
        _packed.Write("QN/qn_version.txt", "1.0.3\nsecond line");
        // The header is 12 characters long, which is the offset the stream test passes to reach
        // "payload".
        _packed.Write("Bundle/a.kiln3d", "HEADERHEADERpayload");
        _packed.Write("Resources/game_settings.json", "{ \"EnableHotUpdate\": false, \"Speed\": 2.5 }");
        // Starts with a byte order mark; the loading test expects plain "hello", so the mark must
        // be dropped.
        _packed.Write("Resources/notes.txt", "\uFEFFhello");
        _packed.Write("Resources/broken.json", "{ nope");
        FreshProcess.Reset(new EngineOptions { PackedPath = _packed.Root, DataPath = _packed.Root });
    }

    public void Dispose() => _packed.Dispose();

    [Fact]
    public void Packed_files_can_be_tested_read_listed_and_opened_at_an_offset()
    {
        Assert.True(PackedFiles.Exists("client.json"));
        Assert.False(PackedFiles.Exists("missing.json"));
        Assert.Equal("{\"enable\": true}", PackedFiles.ReadText("client.json"));
        Assert.Equal(["1.0.3", "second line"], PackedFiles.ReadLines("QN/qn_version.txt"));
        // The comparison is ordered, so this also requires sorted paths, relative to the folder
        // and written with forward slashes.
        Assert.Equal(["Bundle/a.kiln3d", "QN/qn_version.txt"], PackedFiles.List().Where(p => !p.StartsWith("Resources/") && p != "client.json"));
        Assert.Equal(["QN/qn_version.txt"], PackedFiles.List("QN"));

        using var stream = PackedFiles.OpenRead("Bundle/a.kiln3d", 12);
        Assert.Equal("payload", new StreamReader(stream).ReadToEnd());
        Assert.Throws<FileNotFoundException>(() => PackedFiles.ReadBytes("missing.bin"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("QN/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_that_lead_outside_the_packed_folder_are_refused(string path)
    {
        // The empty path is checked only as a resource name, not as a packed file path.
        if (path.Length > 0)
        {
            Assert.Throws<ArgumentException>(() => PackedFiles.ReadText(path));
        }

        Assert.Throws<ArgumentException>(() => BuiltinResources.Load(path));
    }

    [Fact]
    public void Built_in_resources_load_by_name_without_extension_as_text_or_settings()
    {
        var text = BuiltinResources.Load("notes")!;
        Assert.Equal("hello", text.text);
        // A second load must hand back the same object, not an equal copy.
        Assert.Same(text, BuiltinResources.Load("notes"));

        var settings = BuiltinResources.Load<GameSettings>("game_settings")!;
        Assert.False(settings.EnableHotUpdate);
        Assert.Equal(2.5f, settings.Speed);
        Assert.Null(BuiltinResources.Load("nothing"));
    }

    [Fact]
    public void A_malformed_settings_resource_is_an_error_naming_it_and_loaders_add_kinds()
    {
        var error = Assert.Throws<InvalidDataException>(() => BuiltinResources.Load<GameSettings>("broken"));
        Assert.Contains("broken", error.Message);

        // The loader builds the new kind from the text asset, so "hello" comes back as "HELLO".
        BuiltinResources.RegisterLoader(asset => new Shouted(asset.text.ToUpperInvariant()));
        Assert.Equal("HELLO", BuiltinResources.Load<Shouted>("notes")!.Text);
    }

    [Fact]
    public void App_reports_the_folders_and_refuses_urls_that_are_not_web_pages()
    {
        Assert.Equal(_packed.Root, App.packedPath);
        Assert.Throws<InvalidOperationException>(() => App.persistentDataPath);

        var opened = new List<string>();
        // This reset replaces the options holding the packed path, so the folder checks have to
        // come before it. The opener only collects addresses, so no browser starts.
        FreshProcess.Reset(new EngineOptions { UrlOpener = opened.Add });
        Assert.True(App.OpenURL("https://example.org/new package?x=1"));
        Assert.False(App.OpenURL("file:///etc/passwd"));
        Assert.False(App.OpenURL("javascript:alert(1)"));
        Assert.False(App.OpenURL("not a url"));
        // One entry proves the refused addresses never reached the opener, and that the space was
        // escaped.
        Assert.Equal(["https://example.org/new%20package?x=1"], opened);
    }

    [Fact]
    public void Showing_a_file_whose_folder_is_a_file_starts_no_opener()
    {
        Assert.Throws<DirectoryNotFoundException>(() => SystemBrowser.RevealFile(Path.Combine(_packed.Root, "client.json", "x")));
    }

    private sealed class GameSettings
    {
        /// <summary>
        /// Both defaults differ from the JSON (false and 2.5), so the test fails if the fields are
        /// left unfilled.
        /// </summary>
        public bool EnableHotUpdate = true;
        public float Speed = 0f; // filled from JSON
    }

    private sealed record Shouted(string Text);
}
