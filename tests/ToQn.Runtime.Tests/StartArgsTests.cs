/*
 * Checks how the start-up argument list is put together from a QNStartArgs asset. GetArgs begins
 * with an empty program name, then adds the base, player, fixed, optional pack, publish and
 * platform pairs, each expanded through AddArgs. The static GetStartArgs does the same for the
 * current asset, which SetStartArgs replaces and which is read from the resources when none is
 * set.
 */
using toqn.runtime;
using Pair = toqn.runtime.QNStartArgs.ArgPairData;

namespace ToQn.Runtime.Tests;

public sealed class StartArgsTests : QnVmTestBase
{
    const string Writable = WritableFolder;

    /// <summary>
    /// These pairs are present even for an empty asset. The /r value depends on the writable
    /// folder, so it is built from the same constant the other expectations use.
    /// </summary>
    static string[] Fixed =>
        ["/s", "0", "--require", "all", "/r", Writable + "/QN/", "--search-path", "pak://build.zip;./", "/D", "KILN_ANDROID=1"];

    /// <summary>
    /// The current asset is static and would leak into later tests, so an empty one is put back
    /// first.
    /// </summary>
    public override void Dispose()
    {
        QNStartArgs.SetStartArgs(new QNStartArgs());
        base.Dispose();
    }

    [Fact]
    public void An_empty_asset_gives_the_program_name_and_the_fixed_pairs()
    {
        QNStartArgs.SetStartArgs(new QNStartArgs());
        Assert.Equal(["", .. Fixed], QNStartArgs.GetStartArgs(false));
    }

    [Fact]
    public void The_lists_come_in_their_order_and_the_pack_list_only_when_asked_for()
    {
        // The lists valued x do not apply to this run; they are filled so that a wrong choice
        // shows up in the result. Asking for the pack list inserts "/pack", "3" between the fixed
        // pairs and the publish list.
        var asset = new QNStartArgs
        {
            BaseArgs = [new("/base", "1")],
            PlayerArgs = [new("/player", "2")],
            PackArgs = [new("/pack", "3")],
            PublishArgs = [new("/publish", "4")],
            AndroidArgs = [new("/android", "5")],
            DebugArgs = [new("/debug", "x")],
            EditorArgs = [new("/editor", "x")],
            IosArgs = [new("/ios", "x")],
            WindowsArgs = [new("/windows", "x")],
            MacArgs = [new("/mac", "x")],
        };

        Assert.Equal(["", "/base", "1", "/player", "2", .. Fixed, "/publish", "4", "/android", "5"], asset.GetArgs(false));
        Assert.Equal(["", "/base", "1", "/player", "2", .. Fixed, "/pack", "3", "/publish", "4", "/android", "5"], asset.GetArgs(true));
    }

    /// <summary>
    /// Each occurrence of a folder name is replaced, so "${dataPath};${dataPath}" yields the folder
    /// twice. Key and value are dropped separately when empty: "/flag" with no value gives one
    /// argument, and an empty pair gives none.
    /// </summary>
    public static TheoryData<string, string, string[]> Pairs => new()
    {
        { "/log", "${persistentDataPath}/qn.log", ["/log", Writable + "/qn.log"] },
        { "/paths", "${dataPath};${dataPath}", ["/paths", DataFolder + ";" + DataFolder] },
        { "/packed", "${streamingAssetsPath}/QN", ["/packed", PackedFolder + "/QN"] },
        { "/flag", "", ["/flag"] },
        { "", "${persistentDataPath}", [Writable] },
        { "", "", [] },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_pair_gives_its_key_and_its_value_with_the_folders_put_in_and_empty_parts_left_out(
        string key, string value, string[] expected)
    {
        var result = new List<string>();
        new QNStartArgs().AddArgs(result, [new Pair(key, value)]);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void An_absent_list_is_a_clear_error()
    {
        // A null list is an error that names the list, unlike an empty one, which adds nothing.
        var asset = new QNStartArgs { PublishArgs = null! };
        var error = Assert.Throws<InvalidOperationException>(() => asset.GetArgs(false));
        Assert.Contains("PublishArgs", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_asset_is_read_from_the_built_in_resources_once()
    {
        string folder = Path.Combine(PackedFolder, "Resources", "qn");
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "QnStartArgs.json"),
                """{ "BaseArgs": [ { "key": "/log", "value": "${persistentDataPath}/qn.log" } ] }""");
            // Clearing the asset forces the next request to load the file just written.
            QNStartArgs.SetStartArgs(null);

            Assert.Equal(["", "/log", Writable + "/qn.log", .. Fixed], QNStartArgs.GetStartArgs(false));
            Assert.Same(QNStartArgs.GetArgsAsset(), QNStartArgs.GetArgsAsset());
        }
        finally
        {
            // The file has to go, because the missing-asset test relies on finding none.
            Directory.Delete(PackedFolder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_asset_fails_the_list_with_a_clear_error()
    {
        QNStartArgs.SetStartArgs(null);

        var error = Assert.Throws<InvalidOperationException>(() => QNStartArgs.GetStartArgs(false));
        Assert.Contains("qn/QnStartArgs", error.Message, StringComparison.Ordinal);
    }
}
