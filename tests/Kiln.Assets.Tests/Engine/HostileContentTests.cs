/*
 * Builds bundles in memory with BundleWriter, loads them through AssetBundle and checks that bad
 * content gives a null asset plus an entry in Errors. One test follows a very long chain of
 * templates within one bundle or across two; the other feeds single data assets with malformed
 * values. Both run through the direct load and through the request that StepUntilDone drives,
 * since each way has to report the failure.
 */
using System.Text;
using KilnEngine;

namespace Kiln.Assets.Tests.Engine;

/// <summary>Bundles made to hurt the player: each must end in a logged load error, never in a crash or a hang.</summary>
public sealed class HostileContentTests : WorldTest
{
    private const string Holder = "Kiln.Assets.Tests.Engine.Holder";

    // Deep enough to overflow an 8 MiB stack had every level been built.
    private const int ChainLength = 30_000;

    /// <summary>
    /// Templates t0 .. t(n-1), each naming the next as its holder's template; with two bundles the chain goes back and
    /// forth between them (even levels in a.kiln3d, odd ones in b.kiln3d, each depending on the other).
    /// </summary>
    private static AssetBundle[] LoadChain(int bundles)
    {
        var writers = Enumerable.Range(0, bundles).Select(b => new BundleWriter($"{(char)('a' + b)}.kiln3d")).ToArray();
        if (bundles == 2)
        {
            // Each bundle names the other, because every step of the chain crosses from one to the
            // other.
            writers[0].AddDependency("b.kiln3d");
            writers[1].AddDependency("a.kiln3d");
        }
        for (var i = 0; i < ChainLength; i++)
        {
            // The last template gets no fields at all, which ends the chain: t29999 names nothing.
            var next = i + 1 < ChainLength ? $$""", "fields": { "template": { "asset": "Assets/t{{i + 1}}.prefab" } }""" : "";
            // The remainder picks the bundle: with two, t0 goes to a, t1 to b and t2 to a again;
            // with one, everything lands in a.
            writers[i % bundles].Add($"Assets/t{i}.prefab", AssetKind.Template,
                Encoding.UTF8.GetBytes($$"""{ "root": { "name": "T{{i}}", "components": [ { "type": "{{Holder}}"{{next}} } ] } }"""));
        }
        // Loading starts after both writers are full, and the result keeps their order, so element
        // 0 is the bundle that holds t0.
        return [.. writers.Select(w => AssetBundle.LoadFromMemory(w.ToArray(), 0, w.Name)!)];
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void A_chain_of_templates_each_naming_the_next_fails_with_an_error_instead_of_overflowing_the_stack(int bundles, bool async)
    {
        var first = LoadChain(bundles)[0];

        EngineObject? loaded;
        if (async)
        {
            var request = first.LoadAssetAsync("Assets/t0.prefab");
            StepUntilDone(request);
            loaded = request.asset;
        }
        else
        {
            loaded = first.LoadAsset("Assets/t0.prefab");
        }

        Assert.Null(loaded);
        Assert.Contains(Errors, e => e.Contains($"more than {AssetBundle.MaxLoadNesting} levels deep", StringComparison.Ordinal));
        // The failed chain leaves nothing behind: the chain's short tail loads.
        var tail = $"Assets/t{ChainLength - AssetBundle.MaxLoadNesting}.prefab";
        // From this template to the end there are exactly MaxLoadNesting templates, the longest
        // chain still allowed. With two bundles the remainder finds its owner, which relies on the
        // loaded bundles being listed in the order a, b.
        var owner = bundles == 1 ? first : AssetBundle.GetAllLoadedAssetBundles()[(ChainLength - AssetBundle.MaxLoadNesting) % bundles];
        Assert.IsType<GameObject>(owner.LoadAsset(tail));
    }

    /// <summary>
    /// Gives every row twice, once for the direct load and once for the asynchronous one, so seven
    /// rows make fourteen cases.
    /// </summary>
    public static TheoryData<string, byte, string, bool> MalformedValues()
    {
        var data = new TheoryData<string, byte, string, bool>();
        (string Row, AssetKind Kind, string Json)[] rows =
        [
            ("tile sprite named by a number", AssetKind.Tile, """{ "sprite": { "asset": 7 } }"""),
            ("tile sprite named by null", AssetKind.Tile, """{ "sprite": { "asset": null } }"""),
            ("material texture named by an object", AssetKind.Material, """{ "shader": "UI/Default", "textures": { "_MainTex": { "asset": {} } } }"""),
            ("settings reference by an empty name", AssetKind.Settings, """{ "type": "Kiln.Assets.Tests.Engine.GameTuning", "fields": { "icon": { "ref": "" } } }"""),
            ("material keywords null", AssetKind.Material, """{ "shader": "UI/Default", "keywords": null }"""),
            ("material keyword null", AssetKind.Material, """{ "shader": "UI/Default", "keywords": [null] }"""),
            ("settings of an empty type name", AssetKind.Settings, """{ "type": "", "fields": {} }"""),
        ];
        foreach (var (row, kind, json) in rows)
        {
            data.Add(row, (byte)kind, json, false);
            data.Add(row, (byte)kind, json, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(MalformedValues))]
    public void A_malformed_value_in_a_data_asset_is_a_logged_load_error(string row, byte kind, string json, bool async)
    {
        var writer = new BundleWriter("data.kiln3d");
        // The asset name is the same for every row; the kind passed here, not the file ending,
        // says how the JSON is to be read.
        writer.Add("Assets/x.json", (AssetKind)kind, Encoding.UTF8.GetBytes(json));
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray(), 0, "data")!;

        EngineObject? loaded;
        if (async)
        {
            var request = bundle.LoadAssetAsync("Assets/x.json");
            StepUntilDone(request);
            loaded = request.asset;
        }
        else
        {
            loaded = bundle.LoadAsset("Assets/x.json");
        }

        // The row's description is the assertion message, so a failure tells which malformed value
        // got through.
        Assert.True(loaded is null, row);
        // Exactly one error is expected: a fault logged twice fails just as a silent one does. The
        // message lists whatever was logged instead.
        Assert.True(Errors.Count == 1 && Errors[0].Contains("Assets/x.json", StringComparison.Ordinal), $"{row}: {string.Join(" | ", Errors)}");
    }
}
