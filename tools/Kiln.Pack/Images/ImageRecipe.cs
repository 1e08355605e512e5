/*
 * Draws a small picture from a JSON recipe into an RGBA buffer, four bytes per pixel, row by row
 * from the top. The public Render parses the text; the private one checks the size, fills the
 * background and calls Paint for each shape in array order. Paint changes the shared buffer in
 * place, and each pixel is written through Put, which stores or blends. The result is raw pixels,
 * so making a PNG of them is a separate step.
 */
using System.Globalization;
using System.Text.Json;
using KilnEngine;

namespace Kiln.Pack.Images;

/// <summary>
/// A small procedural picture, rendered to a PNG at pack time. <c>*.recipe.json</c>:
/// <code>
/// { "width": 16, "height": 16, "background": "#00000000",
///   "shapes": [ { "gradient": ["#top", "#bottom"] },
///               { "checker": 4, "color": "#...", "color2": "#..." },
///               { "rect": [x, y, w, h], "color": "#RRGGBB[AA]" },
///               { "circle": [cx, cy, r], "color": "#..." } ],
///   "sprite": { "pivot": {"x": 0.5, "y": 0}, "pixelsPerUnit": 16 } }   optional, as in a sprite file
/// </code>
/// Pixel coordinates start at the picture's top-left corner; shapes are painted in order, later ones on top.
/// </summary>
internal static class ImageRecipe
{
    /// <summary>
    /// The limit also bounds the arithmetic: 1024 * 1024 * 4 is 4,194,304 bytes, so sizes and
    /// offsets stay far inside an int.
    /// </summary>
    public const int MaxSide = 1024;

    public static DecodedImage Render(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return Render(document.RootElement, source);
        }
        catch (JsonException e)
        {
            throw new PackException($"{source}: line {e.LineNumber + 1}: not valid JSON: {e.Message}");
        }
    }

    private static DecodedImage Render(JsonElement top, string source)
    {
        if (top.ValueKind != JsonValueKind.Object) throw new PackException($"{source}: a recipe is a JSON object");
        var width = Side(top, "width", source);
        var height = Side(top, "height", source);
        var pixels = new byte[width * height * 4];
        // Without a background the default colour has all four channels at 0, so the picture
        // starts fully transparent.
        var background = top.TryGetProperty("background", out var bg) ? Color(bg, "$.background", source) : default;
        // Blending is off so that the background is stored exactly as given; with it on, a colour
        // of alpha 0 would not be written at all.
        for (var i = 0; i < width * height; i++) Put(pixels, i, background, blend: false);

        if (top.TryGetProperty("shapes", out var shapes))
        {
            if (shapes.ValueKind != JsonValueKind.Array) throw new PackException($"{source}: $.shapes: expected an array");
            var index = 0;
            foreach (var shape in shapes.EnumerateArray())
            {
                Paint(shape, pixels, width, height, $"$.shapes[{index}]", source);
                index++;
            }
        }
        return new DecodedImage(width, height, pixels);
    }

    /// <summary>
    /// The first key found decides the shape, in the order gradient, checker, rect, circle. An
    /// object with both "rect" and "circle" is drawn as a rect and its circle is ignored.
    /// </summary>
    private static void Paint(JsonElement shape, byte[] pixels, int width, int height, string path, string source)
    {
        if (shape.ValueKind != JsonValueKind.Object) throw new PackException($"{source}: {path}: a shape is a JSON object");
        if (shape.TryGetProperty("gradient", out var gradient))
        {
            // A value that is not an array becomes an empty one, so the length check below reports
            // both mistakes.
            var stops = gradient.ValueKind == JsonValueKind.Array ? gradient.EnumerateArray().ToArray() : [];
            if (stops.Length != 2) throw new PackException($"{source}: {path}.gradient: expected [top colour, bottom colour]");
            var top = Color(stops[0], $"{path}.gradient[0]", source);
            var bottom = Color(stops[1], $"{path}.gradient[1]", source);
            for (var y = 0; y < height; y++)
            {
                // t goes from 0 in the top row to 1 in the bottom row: with height 5, row 1 gets
                // 0.25. A single row would divide zero by zero, so it takes the top colour.
                var t = height == 1 ? 0f : (float)y / (height - 1);
                var color = Lerp(top, bottom, t);
                for (var x = 0; x < width; x++) Put(pixels, y * width + x, color, blend: true);
            }
        }
        else if (shape.TryGetProperty("checker", out var checker))
        {
            if (!checker.TryGetInt32(out var cell) || cell < 1) throw new PackException($"{source}: {path}.checker: expected a cell size of 1 or more");
            var a = Color(Required(shape, "color", path, source), $"{path}.color", source);
            var b = Color(Required(shape, "color2", path, source), $"{path}.color2", source);
            // Cells are counted from the top-left corner, which gets "color". With a cell size of
            // 4, pixel (5, 2) has 1 + 0 = 1, which is odd, and gets "color2".
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    Put(pixels, y * width + x, ((x / cell) + (y / cell)) % 2 == 0 ? a : b, blend: true);
        }
        else if (shape.TryGetProperty("rect", out var rect))
        {
            var r = Numbers(rect, 4, $"{path}.rect", source);
            var color = Color(Required(shape, "color", path, source), $"{path}.color", source);
            // Edges are truncated to whole pixels, and the right and bottom ones are exclusive.
            // Clamping lets a rect hang over the border: [-2, 0, 5, 3] paints columns 0 to 2. A
            // zero width or height paints nothing.
            for (var y = Math.Max(0, (int)r[1]); y < Math.Min(height, (int)(r[1] + r[3])); y++)
                for (var x = Math.Max(0, (int)r[0]); x < Math.Min(width, (int)(r[0] + r[2])); x++)
                    Put(pixels, y * width + x, color, blend: true);
        }
        else if (shape.TryGetProperty("circle", out var circle))
        {
            var c = Numbers(circle, 3, $"{path}.circle", source);
            var color = Color(Required(shape, "color", path, source), $"{path}.color", source);
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    // A pixel is painted whole when its centre lies within the radius, so edges
                    // are not smoothed. For [8, 8, 2], pixel (9, 8) has dx 1.5 and dy 0.5; 2.25 +
                    // 0.25 = 2.5 is within 4, so it is painted.
                    double dx = x + 0.5 - c[0], dy = y + 0.5 - c[1];
                    if (dx * dx + dy * dy <= c[2] * c[2]) Put(pixels, y * width + x, color, blend: true);
                }
        }
        else
        {
            throw new PackException($"{source}: {path}: a shape is one of gradient, checker, rect, circle");
        }
    }

    private static int Side(JsonElement top, string key, string source)
    {
        // Missing, fractional and out-of-range sizes all end in the same message.
        if (!top.TryGetProperty(key, out var value) || !value.TryGetInt32(out var side) || side < 1 || side > MaxSide)
            throw new PackException($"{source}: $.{key}: expected an integer from 1 to {MaxSide}");
        return side;
    }

    private static JsonElement Required(JsonElement shape, string key, string path, string source) =>
        shape.TryGetProperty(key, out var value) ? value : throw new PackException($"{source}: {path}: missing \"{key}\"");

    private static double[] Numbers(JsonElement element, int count, string path, string source)
    {
        // An item that is not a number becomes NaN, which the IsFinite test below refuses, so one
        // check covers wrong kind, wrong count and infinite values.
        var numbers = element.ValueKind == JsonValueKind.Array
            ? element.EnumerateArray().Select(n => n.ValueKind == JsonValueKind.Number ? n.GetDouble() : double.NaN).ToArray()
            : [];
        if (numbers.Length != count || numbers.Any(n => !double.IsFinite(n)))
            throw new PackException($"{source}: {path}: expected {count} numbers");
        return numbers;
    }

    private static (byte R, byte G, byte B, byte A) Color(JsonElement element, string path, string source)
    {
        var text = element.ValueKind == JsonValueKind.String ? element.GetString()! : "";
        // AllowHexSpecifier alone accepts no sign, no spaces and no "0x" prefix after the "#".
        if (text.Length is 7 or 9 && text[0] == '#' &&
            uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            // Six digits mean an opaque colour: #336699 becomes 0x336699FF, so both lengths unpack
            // the same way below.
            if (text.Length == 7) value = (value << 8) | 0xFF;
            return ((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        }
        throw new PackException($"{source}: {path}: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    /// <summary>
    /// Alpha is interpolated like the colour channels, which are not weighted by it. From 0 to 255
    /// at t 0.5 the value is 127.5, rounded to 128.
    /// </summary>
    private static (byte, byte, byte, byte) Lerp((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b, float t) =>
        ((byte)Math.Round(a.R + (b.R - a.R) * t), (byte)Math.Round(a.G + (b.G - a.G) * t),
         (byte)Math.Round(a.B + (b.B - a.B) * t), (byte)Math.Round(a.A + (b.A - a.A) * t));

    /// <summary>
    /// The index counts pixels, not bytes. When blending, an opaque colour or a fully transparent
    /// pixel underneath needs no mixing, so the colour is simply stored; a transparent colour on a
    /// transparent pixel leaves it untouched.
    /// </summary>
    private static void Put(byte[] pixels, int index, (byte R, byte G, byte B, byte A) color, bool blend)
    {
        var o = index * 4;
        if (!blend || color.A == 255 || pixels[o + 3] == 0)
        {
            if (blend && color.A == 0) return;
            pixels[o] = color.R;
            pixels[o + 1] = color.G;
            pixels[o + 2] = color.B;
            pixels[o + 3] = color.A;
            return;
        }
        // Straight-alpha "over".
        var srcA = color.A / 255f;
        var dstA = pixels[o + 3] / 255f;
        // Transparent pixels were handled above, so dstA is over 0 and outA cannot be 0 in the
        // divisions. Red 255 with alpha 51 (0.2) over opaque red 0 gives outA 1 and red 51.
        var outA = srcA + dstA * (1 - srcA);
        pixels[o] = (byte)Math.Round((color.R * srcA + pixels[o] * dstA * (1 - srcA)) / outA);
        pixels[o + 1] = (byte)Math.Round((color.G * srcA + pixels[o + 1] * dstA * (1 - srcA)) / outA);
        pixels[o + 2] = (byte)Math.Round((color.B * srcA + pixels[o + 2] * dstA * (1 - srcA)) / outA);
        pixels[o + 3] = (byte)Math.Round(outA * 255);
    }
}
