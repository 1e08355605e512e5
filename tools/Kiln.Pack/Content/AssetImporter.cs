/*
 * Turns one content file into the entries a bundle stores for it. Import chooses a helper by the
 * file name's ending, and that helper reads the file, checks it and returns the bytes together
 * with the asset paths they refer to. An image, drawn or rendered from a recipe, gives two
 * entries, a texture and a sprite; other kinds give one. The helpers turn decoder, document and
 * JSON errors into PackException, mostly with the file's name in front.
 */
using System.Text;
using System.Text.Json;
using Kiln.Pack.Images;
using KilnEngine;
using KilnEngine.Scenes;

namespace Kiln.Pack.Content;

/// <summary>Turns a content file into bundle entries, by its file name, checking it on the way.</summary>
internal static class AssetImporter
{
    /// <summary>
    /// Import compares this ordinally with a lower-cased name, so it must itself stay in lower
    /// case.
    /// </summary>
    public const string RecipeSuffix = ".recipe.json";
    public const string SpriteSidecarSuffix = ".sprite.json";

    /// <summary>Files that describe another file and are not assets of their own.</summary>
    public static bool IsSidecar(string file) => file.EndsWith(SpriteSidecarSuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The asset path a file takes when its folder is mapped: a recipe becomes the PNG it renders.</summary>
    public static string AssetNameOf(string relativeFile) =>
        relativeFile.EndsWith(RecipeSuffix, StringComparison.OrdinalIgnoreCase)
            ? relativeFile[..^RecipeSuffix.Length] + ".png"
            : relativeFile;

    public static IEnumerable<ImportedAsset> Import(string assetPath, string file)
    {
        // Lower-cased for matching only; reading and messages use the name as given. An ending
        // added below has to be written in lower case or it will not match.
        var name = file.ToLowerInvariant();
        if (name.EndsWith(".scene.json", StringComparison.Ordinal))
            throw new PackException($"{file}: scenes go in the build's scene list, not in a bundle");
        if (name.EndsWith(RecipeSuffix, StringComparison.Ordinal)) return ImportRecipe(assetPath, file);
        if (name.EndsWith(".png", StringComparison.Ordinal)) return ImportPng(assetPath, file);
        if (name.EndsWith(".prefab", StringComparison.Ordinal) || name.EndsWith(".template.json", StringComparison.Ordinal))
            return [ImportTemplate(assetPath, file)];
        if (name.EndsWith(".asset", StringComparison.Ordinal)) return [ImportJson(assetPath, file, AssetKind.Settings, requiredKey: "type")];
        if (name.EndsWith(".mat.json", StringComparison.Ordinal)) return [ImportJson(assetPath, file, AssetKind.Material, requiredKey: "shader")];
        if (name.EndsWith(".tile.json", StringComparison.Ordinal)) return [ImportJson(assetPath, file, AssetKind.Tile, requiredKey: null)];
        if (name.EndsWith(".timeline.json", StringComparison.Ordinal)) return [ImportJson(assetPath, file, AssetKind.Timeline, requiredKey: null)];
        if (name.EndsWith(".spline.json", StringComparison.Ordinal)) return [ImportJson(assetPath, file, AssetKind.Spline, requiredKey: null)];
        if (name.EndsWith(".ttf", StringComparison.Ordinal) || name.EndsWith(".otf", StringComparison.Ordinal))
            return [ImportFont(assetPath, file)];
        // Whatever matched no ending is stored byte for byte as text, without parsing and with no
        // references. A plain "levels.json" ends up here.
        return [new ImportedAsset(assetPath, AssetKind.Text, File.ReadAllBytes(file), [], file)];
    }

    /// <summary>
    /// Decoding proves the image readable and gives the size the sprite is measured against. The
    /// bundle gets the file's own bytes, not a re-encoded image.
    /// </summary>
    private static IEnumerable<ImportedAsset> ImportPng(string assetPath, string file)
    {
        var png = File.ReadAllBytes(file);
        DecodedImage image;
        try
        {
            image = PngDecoder.Decode(png, file);
        }
        catch (AssetLoadException e)
        {
            throw new PackException(e.Message);
        }
        // The suffix follows the full file name, so "hero.png" is described by
        // "hero.png.sprite.json". Without that file the sprite covers the whole image.
        var sidecar = file + SpriteSidecarSuffix;
        var sprite = File.Exists(sidecar) ? ReadSprite(ContentText.Read(sidecar), sidecar, assetPath, image) : SpriteDescription.WholeTexture(assetPath, image.Width, image.Height);
        return TextureAndSprite(assetPath, png, sprite, file);
    }

    private static IEnumerable<ImportedAsset> ImportRecipe(string assetPath, string file)
    {
        var text = ContentText.Read(file);
        var image = ImageRecipe.Render(text, file);
        var sprite = SpriteDescription.WholeTexture(assetPath, image.Width, image.Height);
        // The recipe is parsed a second time here just to find its optional "sprite" section,
        // which plays the part that the sidecar plays for a PNG.
        using (var document = JsonDocument.Parse(text))
        {
            if (document.RootElement.TryGetProperty("sprite", out var section))
                sprite = ReadSprite(section.GetRawText(), file, assetPath, image);
        }
        return TextureAndSprite(assetPath, PngEncoder.Encode(image), sprite, file);
    }

    private static SpriteDescription ReadSprite(string json, string source, string assetPath, DecodedImage image)
    {
        try
        {
            // The whole-image description is passed in as the fallback, so the texture is this
            // asset's path unless the JSON names another, which the next line refuses. The size
            // check comes last, against the decoded or rendered image.
            var sprite = SpriteDescription.Parse(json, source, SpriteDescription.WholeTexture(assetPath, image.Width, image.Height));
            if (sprite.Texture != assetPath) throw new PackException($"{source}: a sprite file describes its own image; leave \"texture\" out");
            sprite.CheckFits(image.Width, image.Height, source);
            return sprite;
        }
        catch (AssetLoadException e)
        {
            throw new PackException(e.Message);
        }
    }

    /// <summary>
    /// Both entries carry the same asset path and differ by kind, so a path alone does not identify
    /// one of them.
    /// </summary>
    private static IEnumerable<ImportedAsset> TextureAndSprite(string assetPath, byte[] png, SpriteDescription sprite, string file) =>
    [
        new ImportedAsset(assetPath, AssetKind.Texture, png, [], file),
        new ImportedAsset(assetPath, AssetKind.Sprite, Encoding.UTF8.GetBytes(sprite.ToJson()), [], file),
    ];

    private static ImportedAsset ImportTemplate(string assetPath, string file)
    {
        var text = ContentText.Read(file);
        try
        {
            // Parsing checks the template and collects the assets it refers to, but the entry
            // stores the text that was read, not a rewritten document.
            var document = SceneDocument.ParseTemplate(text, assetPath);
            return new ImportedAsset(assetPath, AssetKind.Template, Encoding.UTF8.GetBytes(text), document.AssetReferences, file);
        }
        catch (DocumentException e)
        {
            throw new PackException($"{file}: {e.Message}");
        }
    }

    /// <summary>
    /// Checks only the outer shape: the root must be an object and, when requiredKey is given, that
    /// key must hold a string. A null requiredKey accepts any object. The bytes stored are the same
    /// ones that were parsed.
    /// </summary>
    private static ImportedAsset ImportJson(string assetPath, string file, AssetKind kind, string? requiredKey)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(ContentText.Read(file));
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new PackException($"{file}: a {kind} asset is a JSON object");
            if (requiredKey is not null &&
                (!document.RootElement.TryGetProperty(requiredKey, out var value) || value.ValueKind != JsonValueKind.String))
                throw new PackException($"{file}: a {kind} asset names its \"{requiredKey}\"");
            // The elements are valid only until the document is disposed, so references have to be
            // gathered inside this block.
            return new ImportedAsset(assetPath, kind, bytes, JsonReferenceScanner.Collect(document.RootElement), file);
        }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, hence the added one.
            throw new PackException($"{file}: line {e.LineNumber + 1}: not valid JSON: {e.Message}");
        }
    }

    private static ImportedAsset ImportFont(string assetPath, string file)
    {
        var bytes = File.ReadAllBytes(file);
        // The length is tested before any byte is read, so a file shorter than four bytes is
        // refused with the message below instead of failing on an index.
        var tag = bytes.Length >= 4 ? Encoding.ASCII.GetString(bytes, 0, 4) : "";
        // Accepts the TrueType version 1.0 header, or the tags for OpenType with CFF outlines,
        // Apple TrueType and font collections. Only these four bytes count: an .otf file with a
        // TrueType header passes.
        var isFont = bytes.Length >= 4 && ((bytes[0] == 0 && bytes[1] == 1 && bytes[2] == 0 && bytes[3] == 0) || tag is "OTTO" or "true" or "ttcf");
        if (!isFont) throw new PackException($"{file}: not a TrueType or OpenType font");
        return new ImportedAsset(assetPath, AssetKind.Font, bytes, [], file);
    }
}
