using System.Text.Json;
using System.Text.Json.Nodes;

namespace KilnEngine;

/// <summary>
/// The stored form of a sprite: <c>{ "texture": "Assets/...png", "rect": {"x","y","width","height"}, "pivot": {"x","y"},
/// "pixelsPerUnit": 100, "border": {"left","bottom","right","top"} }</c>. The rect is in pixels from the texture's
/// lower-left corner; the pivot is a fraction of the rect (0.5, 0.5 is its centre). Only "texture" is required.
/// </summary>
public sealed record SpriteDescription(
    string Texture,
    float X, float Y, float Width, float Height,
    float PivotX, float PivotY,
    float PixelsPerUnit,
    float BorderLeft, float BorderBottom, float BorderRight, float BorderTop)
{
    /// <summary>A sprite covering the whole texture, pivot at its centre, 100 pixels per unit.</summary>
    public static SpriteDescription WholeTexture(string texture, int width, int height) =>
        new(texture, 0, 0, width, height, 0.5f, 0.5f, 100, 0, 0, 0, 0);

    /// <summary>Reads a sprite; <paramref name="defaults"/> fills what the text leaves out (the whole texture by default).</summary>
    public static SpriteDescription Parse(string json, string sourceName, SpriteDescription? defaults = null)
    {
        try
        {
            var top = JsonNode.Parse(json) as JsonObject ?? throw new AssetLoadException(sourceName, "a sprite is a JSON object");
            return Read(top, sourceName, defaults);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(sourceName, $"not valid JSON: {e.Message}");
        }
        catch (ArgumentException)
        {
            // The node model raises this for a key given twice, when it first walks the object.
            throw new AssetLoadException(sourceName, "a sprite key is given twice");
        }
    }

    private static SpriteDescription Read(JsonObject top, string sourceName, SpriteDescription? defaults)
    {
        foreach (var (key, _) in top)
        {
            if (key is not ("texture" or "rect" or "pivot" or "pixelsPerUnit" or "border"))
                throw new AssetLoadException(sourceName, $"unknown sprite key '{key}'");
        }

        var texture = top["texture"] is JsonValue textureValue && textureValue.TryGetValue<string>(out var path)
            ? path
            : defaults?.Texture ?? throw new AssetLoadException(sourceName, "a sprite names its \"texture\"");
        var d = defaults ?? new SpriteDescription(texture, 0, 0, 0, 0, 0.5f, 0.5f, 100, 0, 0, 0, 0);
        var rect = Section(top, "rect", sourceName);
        var pivot = Section(top, "pivot", sourceName);
        var border = Section(top, "border", sourceName);
        var sprite = new SpriteDescription(texture,
            Number(rect, "x", d.X, sourceName), Number(rect, "y", d.Y, sourceName),
            Number(rect, "width", d.Width, sourceName), Number(rect, "height", d.Height, sourceName),
            Number(pivot, "x", d.PivotX, sourceName), Number(pivot, "y", d.PivotY, sourceName),
            Number(top, "pixelsPerUnit", d.PixelsPerUnit, sourceName),
            Number(border, "left", d.BorderLeft, sourceName), Number(border, "bottom", d.BorderBottom, sourceName),
            Number(border, "right", d.BorderRight, sourceName), Number(border, "top", d.BorderTop, sourceName));
        if (!(sprite.Width > 0 && sprite.Height > 0)) throw new AssetLoadException(sourceName, "a sprite's rect has a positive width and height");
        if (!(sprite.PixelsPerUnit > 0)) throw new AssetLoadException(sourceName, "pixelsPerUnit is positive");
        return sprite;
    }

    /// <summary>Checks the rect against the texture's size.</summary>
    public void CheckFits(int textureWidth, int textureHeight, string sourceName)
    {
        if (X < 0 || Y < 0 || X + Width > textureWidth || Y + Height > textureHeight)
            throw new AssetLoadException(sourceName,
                $"sprite rect ({X}, {Y}, {Width}x{Height}) lies outside its {textureWidth}x{textureHeight} texture");
    }

    public string ToJson() => new JsonObject
    {
        ["texture"] = Texture,
        ["rect"] = new JsonObject { ["x"] = X, ["y"] = Y, ["width"] = Width, ["height"] = Height },
        ["pivot"] = new JsonObject { ["x"] = PivotX, ["y"] = PivotY },
        ["pixelsPerUnit"] = PixelsPerUnit,
        ["border"] = new JsonObject { ["left"] = BorderLeft, ["bottom"] = BorderBottom, ["right"] = BorderRight, ["top"] = BorderTop },
    }.ToJsonString();

    private static JsonObject? Section(JsonObject top, string key, string sourceName) => top[key] switch
    {
        null => null,
        JsonObject section => section,
        _ => throw new AssetLoadException(sourceName, $"sprite \"{key}\" is a JSON object"),
    };

    private static float Number(JsonObject? section, string key, float fallback, string sourceName)
    {
        if (section?[key] is not { } node) return fallback;
        if (node is JsonValue value && value.TryGetValue<double>(out var number) && double.IsFinite(number)) return (float)number;
        throw new AssetLoadException(sourceName, $"sprite \"{key}\" is a number");
    }
}
