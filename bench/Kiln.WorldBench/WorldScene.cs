using KilnEngine.Rendering;

namespace Kiln.WorldBench;

/// <summary>
/// What both loops draw: a square map of cells over a few tile textures, sprites that bounce
/// around it, and a camera that pans along the map's diagonal. Everything follows from the frame
/// number, so both loops draw the same frames.
/// </summary>
internal sealed class WorldScene
{
    public const int TileTextures = 4;
    public const int TexturePixels = 32;

    /// <summary>Screen pixels per map cell.</summary>
    public const float CellPixels = 32f;

    public WorldScene(int mapSize, int spriteCount)
    {
        MapSize = mapSize;
        var random = new Random(1234);
        Cells = new int[mapSize * mapSize];
        for (int i = 0; i < Cells.Length; i++)
        {
            Cells[i] = random.Next(TileTextures);
        }

        Sprites = Enumerable.Range(0, spriteCount).Select(_ => new Mover(
            random.NextSingle() * mapSize, random.NextSingle() * mapSize,
            (random.NextSingle() - 0.5f) * 8f, (random.NextSingle() - 0.5f) * 8f)).ToArray();
        TileTextureSet = Enumerable.Range(0, TileTextures).Select(i => MakeTexture(i, 60)).ToArray();
        SpriteTexture = MakeTexture(7, 255);
    }

    public int MapSize { get; }

    /// <summary>The texture index of each cell, row by row from the bottom.</summary>
    public int[] Cells { get; }

    public Mover[] Sprites { get; }
    public Texture2D[] TileTextureSet { get; }
    public Texture2D SpriteTexture { get; }

    /// <summary>Where sprite i stands at a frame (in cells), bouncing off the map's edges.</summary>
    public (float X, float Y) SpriteAt(int index, int frame)
    {
        var s = Sprites[index];
        float t = frame / 60f;
        return (Bounce(s.X + s.Vx * t), Bounce(s.Y + s.Vy * t));
    }

    /// <summary>The camera's centre at a frame (in cells).</summary>
    public (float X, float Y) CameraAt(int frame)
    {
        float travel = (frame * 0.25f) % (MapSize - 40);
        return (20f + travel, 12f + travel);
    }

    private float Bounce(float v)
    {
        float period = MapSize * 2f;
        float m = ((v % period) + period) % period;
        return m < MapSize ? m : period - m;
    }

    private static Texture2D MakeTexture(int index, byte floor)
    {
        var texture = new Texture2D(TexturePixels, TexturePixels);
        for (int y = 0; y < TexturePixels; y++)
        {
            for (int x = 0; x < TexturePixels; x++)
            {
                bool check = ((x / 8) + (y / 8) + index) % 2 == 0;
                texture.SetPixelRgba(x, y, (byte)(check ? 200 : floor), (byte)(40 * index + 40), (byte)(y * 6), 255);
            }
        }

        texture.Apply();
        return texture;
    }

    public readonly record struct Mover(float X, float Y, float Vx, float Vy);
}
