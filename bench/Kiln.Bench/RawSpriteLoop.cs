/*
 * Sets the cost floor by drawing the scene with one raylib call per sprite. The constructor
 * uploads its own copies of the scene's textures, in the same order, so a sprite's texture index
 * works for both arrays. Run draws from those copies, and Dispose unloads them. The raylib window
 * must be open from construction until Dispose, because the textures live in its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using KilnEngine.Desktop;
using Raylib_cs;

namespace Kiln.Bench;

/// <summary>The baseline: the same sprites drawn with raylib's own texture calls, nothing in between.</summary>
internal sealed class RawSpriteLoop : IDisposable
{
    private readonly BenchScene _scene;
    private readonly Raylib_cs.Texture2D[] _textures;

    public unsafe RawSpriteLoop(BenchScene scene)
    {
        _scene = scene;
        _textures = scene.Textures.Select(texture =>
        {
            // Pinned because raylib reads the pixels through a raw pointer, which the garbage
            // collector must not invalidate during the upload.
            fixed (byte* pixels = texture.PixelData)
            {
                var image = new Image
                {
                    Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var uploaded = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
                return uploaded;
            }
        }).ToArray();
    }

    /// <summary>Draws <paramref name="frames"/> frames; returns the mean milliseconds per frame.</summary>
    public double Run(int frames, string? capturePath = null)
    {
        int height = Raylib.GetScreenHeight();
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 20, 30, 255));
            foreach (var sprite in _scene.Sprites)
            {
                var texture = _textures[sprite.Texture];
                var source = new Rectangle(0, 0, texture.Width, texture.Height);
                // The scene is laid out y up; raylib's screen is y down.
                var destination = new Rectangle(sprite.X, height - sprite.Y, sprite.Size, sprite.Size);
                // DrawTexturePro puts this point of the rectangle at the destination's x and y and
                // rotates around it, so half the size centres the sprite.
                var origin = new Vector2(sprite.Size / 2, sprite.Size / 2);
                // Flipping y also reverses the sense of rotation, hence the negated angle. On a
                // 720 high screen a sprite at Y = 100 with rotation 30 is drawn at 620 with -30.
                Raylib.DrawTexturePro(texture, source, destination, origin, -sprite.Rotation, new Color(sprite.R, sprite.G, sprite.B, (byte)255));
            }
            if (capturePath != null && frame == frames - 1) { ScreenCapture.SavePng(capturePath); }
            Raylib.EndDrawing();
        }
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    public void Dispose()
    {
        foreach (var texture in _textures)
        {
            Raylib.UnloadTexture(texture);
        }
    }
}
