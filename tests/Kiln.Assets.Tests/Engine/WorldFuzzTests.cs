/*
 * Feeds damaged bundles and templates to the engine and checks that each one ends in a result or
 * in the expected kind of error. Both tests mutate a copy of valid bytes in every round and draw
 * from a Random with a fixed seed, so a failing run can be repeated. The bundle test judges by
 * null results and by the Errors list of the base class, the template test by the exception it
 * catches.
 */
using System.Text;
using KilnEngine;
using KilnEngine.Scenes;

namespace Kiln.Assets.Tests.Engine;

/// <summary>
/// Random mutations through the engine's own entry points: a mutated bundle loads or logs an error, every asset
/// of a loaded one loads or logs an error, and a mutated template builds or is a <see cref="DocumentException"/>.
/// </summary>
public sealed class WorldFuzzTests : WorldTest, IDisposable
{
    private const int Rounds = 3000;
    private readonly EngineContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Mutated_bundles_load_or_log_an_error()
    {
        // Loaded once, undamaged, and kept for all rounds; only copies of the other bundle are
        // mutated.
        EngineContent.Load(_content.Shared);
        var valid = File.ReadAllBytes(_content.Ui);
        var random = new Random(11);
        var loaded = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var bundle = AssetBundle.LoadFromMemory(Mutate(valid, random), BundleFormat.HeaderSize, "fuzz");
            // Null is how a refused bundle shows, and then there is nothing to unload.
            if (bundle is null) continue;
            loaded++;
            foreach (var name in bundle.GetAllAssetNames())
            {
                var asset = bundle.LoadAsset(name);
                if (asset is GameObject template) EngineObject.Instantiate(template);
            }
            // Unloads before the next round, so bundles do not pile up over 3000 rounds.
            bundle.Unload(true);
        }

        // Both counts must be above zero: with no bundle loaded the asset loop would never have
        // run, and with no errors the mutations would have tested nothing.
        Assert.True(loaded > 0 && Errors.Count > 0, $"{loaded} loaded, {Errors.Count} errors");
    }

    [Fact]
    public void Mutated_templates_build_or_are_a_document_error()
    {
        const string holder = "Kiln.Assets.Tests.Engine.Holder";
        // With $$ only double braces interpolate, so the single braces stay plain JSON.
        var valid = Encoding.UTF8.GetBytes($$"""
            { "root": { "name": "P", "rect": { "sizeDelta": { "x": 1, "y": 2 } }, "components": [ { "type": "{{holder}}", "fields": {
                "count": 7, "speed": 2.5, "mood": "Angry", "small": 9, "tint": "#FF000080", "offset": { "x": 1 },
                "numbers": [1, 2], "stats": { "hp": 1, "tags": ["a"] }, "more": [ { "hp": 2 } ], "target": { "ref": "P/C" }, "label": { "ref": "P/C" } } } ],
              "children": [ { "name": "C", "components": [ { "type": "Kiln.Assets.Tests.Engine.Label", "fields": { "text": "x" } } ] } ] } }
            """);
        var random = new Random(12);
        var (built, refused) = (0, 0);

        for (var round = 0; round < Rounds; round++)
        {
            try
            {
                // GetString turns invalid UTF-8 into replacement characters instead of throwing,
                // so damaged bytes still reach the parser.
                var template = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate(Encoding.UTF8.GetString(Mutate(valid, random)), "fuzz"), null);
                EngineObject.Instantiate(template);
                // Reached only when parsing, building and instantiating all succeed; an exception
                // other than DocumentException ends the test.
                built++;
            }
            catch (DocumentException)
            {
                refused++;
            }
        }

        Assert.True(built > 0 && refused > 0, $"{built} built, {refused} refused");
    }

    /// <summary>
    /// Makes one to three edits on a clone, so the valid bytes stay intact for later rounds.
    /// </summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = (byte[])valid.Clone();
        var edits = random.Next(1, 4);
        for (var i = 0; i < edits; i++)
        {
            var at = random.Next(bytes.Length);
            // Flips one bit, writes a character common in JSON, or writes a random byte. The bound
            // 20 is the length of the string and must change with it.
            bytes[at] = random.Next(3) switch
            {
                0 => (byte)(bytes[at] ^ (1 << random.Next(8))),
                1 => (byte)"0123456789{}[]\":,-.e"[random.Next(20)],
                _ => (byte)random.Next(256),
            };
        }
        // About one input in eight is also cut at a random length, which can be 0 and give an
        // empty array.
        return random.Next(8) == 0 ? bytes[..random.Next(bytes.Length)] : bytes;
    }
}
