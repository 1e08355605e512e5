/*
 * Decodes bundle payloads into engine assets in two steps that run in order for the same entry.
 * Prepare picks a parser by the entry's kind and returns a plain object; Materialize switches on
 * the same kind and casts that object back, so both switches have to agree on the type passed
 * between them. Kinds without a case of their own travel as a JsonDocument to MaterializeJson,
 * which picks the reader. References to other assets are resolved in the second step, through the
 * given asset source, and may load further entries.
 */
using System.Text;
using System.Text.Json;
using KilnEngine.Rendering;
using KilnEngine.Scenes;

namespace KilnEngine;

/// <summary>
/// Turns a bundle entry into its asset object in two halves: <see cref="Prepare"/> touches no engine state
/// (PNG decoding and JSON parsing, safe off the main thread), <see cref="Materialize"/> makes the engine objects.
/// Failures are <see cref="AssetLoadException"/> or <see cref="DocumentException"/> naming the asset.
/// </summary>
internal static class AssetDecoder
{
    public static object Prepare(BundleEntry entry, ReadOnlyMemory<byte> payload)
    {
        var name = entry.Path;
        // Text and font bytes are copied, so the asset does not share the bundle's payload array.
        // Text is not decoded here, so bad UTF-8 in it passes this step, while sprite, template
        // and JSON payloads are decoded strictly and fail at once.
        return entry.Kind switch
        {
            AssetKind.Texture => PngDecoder.Decode(payload.Span, name),
            AssetKind.Sprite => SpriteDescription.Parse(Utf8(payload, name), name),
            AssetKind.Template => SceneDocument.ParseTemplate(Utf8(payload, name), name),
            AssetKind.Text or AssetKind.Font => payload.ToArray(),
            _ => ParseJson(payload, name),
        };
    }

    public static EngineObject Materialize(BundleEntry entry, object prepared, IAssetSource assets)
    {
        var name = entry.Path;
        switch (entry.Kind)
        {
            case AssetKind.Texture:
                return TextureOf(name, (DecodedImage)prepared);
            case AssetKind.Sprite:
                var sprite = (SpriteDescription)prepared;
                // Sprite and texture may share one path, and the requested type then picks the
                // texture. Within a bundle the texture's entry has to come first in the table:
                // entries are tried in that order, and this sprite is still being made.
                var texture = assets.FindAsset(sprite.Texture, typeof(Texture2D)) as Texture2D
                    ?? throw new AssetLoadException(name, $"the sprite's texture '{sprite.Texture}' is not in {assets.Description}");
                // The rectangle can be checked only now, because the texture's real size is
                // unknown while the description is parsed.
                sprite.CheckFits(texture.width, texture.height, name);
                var made = Sprite.Create(texture, new Rect(sprite.X, sprite.Y, sprite.Width, sprite.Height),
                    new Vector2(sprite.PivotX, sprite.PivotY), sprite.PixelsPerUnit,
                    new Vector4(sprite.BorderLeft, sprite.BorderBottom, sprite.BorderRight, sprite.BorderTop));
                made.Name = name;
                return made;
            case AssetKind.Template:
                var root = SceneBuilder.BuildTemplate((SceneDocument)prepared, assets);
                return root;
            case AssetKind.Text:
                return new TextAsset(name, (byte[])prepared);
            case AssetKind.Font:
                return new FontAsset(name, (byte[])prepared);
            default:
                // The document is disposed once the asset is built, so a reader must not keep any
                // JsonElement from it.
                using (var document = (JsonDocument)prepared)
                {
                    return MaterializeJson(entry, document.RootElement, assets);
                }
        }
    }

    private static EngineObject MaterializeJson(BundleEntry entry, JsonElement top, IAssetSource assets)
    {
        var name = entry.Path;
        EngineObject result;
        switch (entry.Kind)
        {
            case AssetKind.Settings:
                // A result that is not an EngineObject becomes null through the cast and is
                // refused, since bundles store and share assets as that type.
                result = SettingsReader.Read(top.GetRawText(), name, typeof(EngineObject), assets) as EngineObject
                    ?? throw new AssetLoadException(name, "settings in a bundle are engine objects");
                break;
            case AssetKind.Material:
                result = MaterialReader.Read(top, name, assets);
                break;
            case AssetKind.Tile:
                result = ReadData(new TileAsset(), top, name, assets);
                break;
            case AssetKind.Timeline:
                result = ReadData(new TimelineAsset(), top, name, assets);
                break;
            case AssetKind.Spline:
                result = ReadData(new SplineAsset(), top, name, assets);
                break;
            default:
                // A kind added to AssetKind without a case here ends in this error, after Prepare
                // has already parsed its payload as JSON.
                throw new AssetLoadException(name, $"no reader for {entry.Kind}");
        }
        // Set after reading, so the bundle path replaces any name a reader gave the object.
        result.Name = name;
        return result;
    }

    /// <summary>The texture of decoded pixels: image files store rows from the top, textures from the bottom.</summary>
    private static Texture2D TextureOf(string name, DecodedImage image)
    {
        var texture = new Texture2D(image.Width, image.Height) { Name = name };
        var row = image.Width * 4;
        var flipped = new byte[image.Rgba.Length];
        // Copies whole rows in reverse order. With a height of 3, target row 0 takes source row 2,
        // row 1 stays in place and row 2 takes source row 0.
        for (var y = 0; y < image.Height; y++)
            image.Rgba.AsSpan((image.Height - 1 - y) * row, row).CopyTo(flipped.AsSpan(y * row));
        texture.SetPixelData(flipped);
        texture.Apply();
        return texture;
    }

    private static T ReadData<T>(T target, JsonElement top, string name, IAssetSource assets)
        where T : EngineObject
    {
        if (top.ValueKind != JsonValueKind.Object) throw new DocumentException(name, "$", $"a {typeof(T).Name} is a JSON object");
        // Each value carries its JSON path, such as $.length for a property named length, so that
        // an error can point to it.
        var values = top.EnumerateObject().Select(p => new FieldValue(p.Name, p.Value, $"$.{p.Name}")).ToList();
        new FieldReader(name, null, assets).SetFields(target, values, FieldReader.PlainFields(typeof(T)), typeof(T).Name);
        return target;
    }

    private static JsonDocument ParseJson(ReadOnlyMemory<byte> payload, string name)
    {
        try
        {
            // Parsing the bytes would leave bad UTF-8 inside strings to be found only when a string is read.
            return JsonDocument.Parse(Utf8(payload, name));
        }
        catch (JsonException e)
        {
            throw new DocumentException(name, $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message}", e);
        }
    }

    private static string Utf8(ReadOnlyMemory<byte> payload, string name)
    {
        try
        {
            // The strict decoder throws on malformed bytes, where the default one would put
            // replacement characters into names and paths unnoticed.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(payload.Span);
        }
        catch (DecoderFallbackException)
        {
            throw new AssetLoadException(name, "not valid UTF-8 text");
        }
    }
}
