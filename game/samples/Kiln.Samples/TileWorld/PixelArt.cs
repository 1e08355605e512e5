/*
 * Computes each picture from a function of the pixel's column and row, which Make runs over a 16 x
 * 16 texture and wraps in a sprite with a centred pivot. Each call builds a new texture, so
 * callers should keep the sprite and share it.
 */
using KilnEngine;
using KilnEngine.Rendering;

namespace Kiln.Samples.TileWorld;

/// <summary>The sample's pictures, drawn in code: 16x16 tiles and the walker's frames.</summary>
internal static class PixelArt
{
    public const int Size = 16;

    public static Sprite Floor() => Make((x, y) => ((x * 7 + y * 13) % 11 == 0) ? new Color32(70, 140, 60, 255) : new Color32(60, 120, 52, 255));

    /// <summary>
    /// Mortar fills rows 0 and 8 and one column per course: column 0 in rows 0 to 7, column 8 in
    /// rows 8 to 15, which staggers the bricks.
    /// </summary>
    public static Sprite Wall() => Make((x, y) =>
        y % 8 == 0 || (x + (y / 8 % 2) * 8) % 16 == 0 ? new Color32(60, 50, 50, 255) : new Color32(140, 110, 90, 255));

    public static Sprite Goal() => Make((x, y) => (x + y) % 4 < 2 ? new Color32(240, 210, 60, 255) : new Color32(200, 160, 30, 255));

    /// <summary>A round figure whose feet alternate with the frame number.</summary>
    public static Sprite Walker(int frame) => Make((x, y) =>
    {
        var dx = x - 7.5f;
        var dy = y - 9.5f;
        if (dx * dx + dy * dy < 30f)
        {
            return dy > 2f && float.Abs(dx) < 3f ? new Color32(250, 220, 190, 255) : new Color32(60, 90, 220, 255);
        }

        // Even frames draw the foot at columns 4 and 5, odd ones at 10 and 11; columns 7 and 8 are
        // drawn in both.
        var foot = frame % 2 == 0 ? x is 4 or 5 : x is 10 or 11;
        return y < 4 && (foot || x is 7 or 8) ? new Color32(40, 40, 60, 255) : new Color32(0, 0, 0, 0);
    });

    private static Sprite Make(Func<int, int, Color32> pixel)
    {
        var texture = new Texture2D(Size, Size) { filterMode = FilterMode.Point };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var c = pixel(x, y);
                texture.SetPixelRgba(x, y, c.r, c.g, c.b, c.a);
            }
        }

        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size);
    }
}
