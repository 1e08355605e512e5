/*
 * Runs the bundle reader, the template parser and the PNG decoder on thousands of damaged inputs
 * and counts how each ends. Each test builds one valid input and passes it to Run with a seed, a
 * read action and the exception types that reader may throw. Run mutates a fresh copy per round,
 * counts results and expected errors, and turns any other exception into a failure. The tests then
 * check the counts, so that a run where nothing was caught does not pass.
 */
using System.Text;
using Kiln.Pack.Images;
using KilnEngine;
using KilnEngine.Scenes;

namespace Kiln.Assets.Tests;

/// <summary>
/// Random mutations of valid files, from fixed seeds: every input must end in a result or in the reader's own
/// error, never in another exception, a crash or a hang.
/// </summary>
public class FuzzTests
{
    private const int Rounds = 20_000;

    // A guard against hangs only: the runs take well under a second.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Used twice: as the template payload inside the bundle and as the whole input of the template
    /// test. Its reference Panel/Body/Label names the innermost child, so the undamaged text has a
    /// target for it.
    /// </summary>
    private const string Template = """
        { "root": { "name": "Panel", "layer": 5, "rect": { "sizeDelta": { "x": 10, "y": 20 } },
            "components": [ { "type": "Demo.Holder", "fields": { "label": { "ref": "Panel/Body/Label" }, "n": [1, 2.5, "x", true, null],
                "icon": { "asset": "Assets/a.png" } } } ],
            "children": [ { "name": "Body", "active": false, "children": [ { "name": "Label" } ] } ] } }
        """;

    [Fact]
    public void Bundle_reader_survives_random_mutations()
    {
        var writer = new BundleWriter("fuzz.kiln3d");
        writer.AddDependency("other.kiln3d");
        // The cast keeps the low eight bits, so values wrap: index 37 gives 259, stored as 3.
        var pixels = Enumerable.Range(0, 8 * 8 * 4).Select(i => (byte)(i * 7)).ToArray();
        writer.Add("Assets/a.png", AssetKind.Texture, PngEncoder.Encode(new DecodedImage(8, 8, pixels)));
        // The same path is added under a second kind, so an entry is told apart by path and kind
        // together.
        writer.Add("Assets/a.png", AssetKind.Sprite, Encoding.UTF8.GetBytes(SpriteDescription.WholeTexture("Assets/a.png", 8, 8).ToJson()));
        writer.Add("Assets/Panel.prefab", AssetKind.Template, Encoding.UTF8.GetBytes(Template));
        writer.Add("Assets/t.txt", AssetKind.Text, Encoding.UTF8.GetBytes("text"));
        var valid = writer.ToArray();

        var outcomes = Run(seed: 1, valid, bytes =>
        {
            var bundle = BundleReader.Read(bytes, 0, "fuzz");
            // Decodes the payloads as well, so damage that the bundle reader lets through still
            // has to end in a result or a listed error.
            foreach (var entry in bundle.Entries) Decode(entry, bundle.GetPayload(entry));
        }, typeof(BundleLoadException), typeof(AssetLoadException), typeof(DocumentException));

        // More than 10,000 of the 20,000 rounds must end in an expected error.
        Assert.True(outcomes.Errors > Rounds / 2, $"most mutations should be caught: {outcomes}");
        Assert.True(outcomes.Results > 0, $"some mutations leave a readable bundle: {outcomes}");
    }

    [Fact]
    public void Template_reader_survives_random_mutations()
    {
        var outcomes = Run(seed: 2, Encoding.UTF8.GetBytes(Template),
            bytes => SceneDocument.ParseTemplate(Encoding.UTF8.GetString(bytes), "fuzz.prefab"), typeof(DocumentException));

        Assert.True(outcomes.Errors > 0 && outcomes.Results > 0, outcomes.ToString());
    }

    [Fact]
    public void Png_decoder_survives_random_mutations()
    {
        var pixels = Enumerable.Range(0, 16 * 16 * 4).Select(i => (byte)(i * 13)).ToArray();
        var png = PngEncoder.Encode(new DecodedImage(16, 16, pixels));

        var outcomes = Run(seed: 3, png, bytes => PngDecoder.Decode(bytes, "fuzz.png"), typeof(AssetLoadException));

        // Only errors are required here: PNG chunks carry a CRC, so few random edits leave a file
        // that still decodes.
        Assert.True(outcomes.Errors > 0, outcomes.ToString());
    }

    /// <summary>
    /// Drops the decoded value, as only an exception matters to the caller. A kind without a case,
    /// such as Text, passes untouched.
    /// </summary>
    private static void Decode(BundleEntry entry, ReadOnlyMemory<byte> payload)
    {
        switch (entry.Kind)
        {
            case AssetKind.Texture:
                PngDecoder.Decode(payload.Span, entry.Path);
                break;
            case AssetKind.Sprite:
                SpriteDescription.Parse(Encoding.UTF8.GetString(payload.Span), entry.Path);
                break;
            case AssetKind.Template:
                SceneDocument.ParseTemplate(Encoding.UTF8.GetString(payload.Span), entry.Path);
                break;
        }
    }

    /// <summary>
    /// When Run returns, the two counts add up to Rounds, because any other ending throws.
    /// </summary>
    private sealed record Outcomes(int Results, int Errors);

    /// <summary>
    /// Expected errors are matched by exact type, so an exception derived from a listed type counts
    /// as unexpected.
    /// </summary>
    private static Outcomes Run(int seed, byte[] valid, Action<byte[]> read, params Type[] expectedErrors)
    {
        var random = new Random(seed);
        var results = 0;
        var errors = 0;
        // Runs as a task so that the caller can give up waiting when a reader loops forever.
        var run = Task.Run(() =>
        {
            for (var round = 0; round < Rounds; round++)
            {
                var input = Mutate(valid, random);
                try
                {
                    read(input);
                    results++;
                }
                catch (Exception e) when (expectedErrors.Contains(e.GetType()))
                {
                    errors++;
                }
                catch (Exception e)
                {
                    // The round number and the fixed seed together lead back to the input that
                    // failed.
                    throw new InvalidOperationException($"round {round}: {e.GetType().Name}: {e.Message}", e);
                }
            }
        });
        // Wait rethrows a failure from the task. The counts are read only after it has finished,
        // so they need no lock.
        Assert.True(run.Wait(HangGuard), "the fuzz run hung");
        return new Outcomes(results, errors);
    }

    /// <summary>
    /// Applies one to four edits to a copy; unlike a plain overwrite, some of them change the
    /// length and shift all later bytes.
    /// </summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = new List<byte>(valid);
        var edits = random.Next(1, 5);
        // The count is checked each time because a cut at position 0 empties the list and leaves
        // nothing to index.
        for (var i = 0; i < edits && bytes.Count > 0; i++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 4:
                    bytes.RemoveAt(at);
                    break;
                default:
                    // Writes an extreme value; as the first byte of a big-endian length, 0xFF
                    // makes it huge or negative.
                    bytes[at] = random.Next(2) == 0 ? (byte)0 : (byte)0xFF;
                    break;
            }
        }
        return bytes.ToArray();
    }
}
