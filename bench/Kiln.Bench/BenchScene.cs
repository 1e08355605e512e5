/*
 * Builds the shared input of the sprite loops once, in the constructor: a sprite table whose
 * entries index into a small texture array. The seed is fixed, so the same count and dimensions
 * give the same layout.
 */
using KilnEngine.Rendering;

namespace Kiln.Bench;

/// <summary>
/// The sprites both loops draw: a fixed pseudo-random layout over a few small textures, so every
/// run and both loops draw exactly the same thing.
/// </summary>
internal sealed class BenchScene
{
    public const int TextureCount = 8;
    public const int TextureSize = 32;

    public BenchScene(int count, int width, int height)
    {
        var random = new Random(1234);
        // The order of the random draws defines the layout, so reordering these arguments changes
        // the scene. Sizes run from 8 to just under 32 and tints from 128 to 255.
        Sprites = Enumerable.Range(0, count).Select(i => new BenchSprite(
            random.NextSingle() * width,
            random.NextSingle() * height,
            8 + random.NextSingle() * 24,
            random.NextSingle() * 360,
            i % TextureCount,
            (byte)random.Next(128, 256), (byte)random.Next(128, 256), (byte)random.Next(128, 256))).ToArray();
        Textures = Enumerable.Range(0, TextureCount).Select(MakeTexture).ToArray();
    }

    public BenchSprite[] Sprites { get; }
    public Texture2D[] Textures { get; }

    private static Texture2D MakeTexture(int index)
    {
        var texture = new Texture2D(TextureSize, TextureSize);
        for (int y = 0; y < TextureSize; y++)
        {
            for (int x = 0; x < TextureSize; x++)
            {
                // Squares are 8 pixels wide and index shifts the pattern: at x = 8, y = 0, texture
                // 0 sums to 1 (unchecked) and texture 1 to 2 (checked).
                bool check = ((x / 8) + (y / 8) + index) % 2 == 0;
                texture.SetPixelRgba(x, y, (byte)(check ? 255 : 40 * index), (byte)(x * 8), (byte)(y * 8), 255);
            }
        }
        texture.Apply();
        return texture;
    }
}
