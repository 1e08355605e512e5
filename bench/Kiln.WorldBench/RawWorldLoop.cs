/*
 * Draws the shared WorldScene straight through raylib. The constructor uploads the scene's
 * textures, Run works out the view's edges from the camera for each frame and draws the cells
 * within them, then the sprites on top, and Dispose unloads the textures. raylib's window must be
 * open from construction until after Dispose, because textures need its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using KilnEngine.Desktop;
using Raylib_cs;

namespace Kiln.WorldBench;

/// <summary>The baseline: the visible cells and every sprite drawn with raylib's own texture calls.</summary>
internal sealed class RawWorldLoop : IDisposable
{
    private readonly WorldScene _scene;
    private readonly Raylib_cs.Texture2D[] _tiles;
    private readonly Raylib_cs.Texture2D _sprite;

    public RawWorldLoop(WorldScene scene)
    {
        _scene = scene;
        _tiles = scene.TileTextureSet.Select(Upload).ToArray();
        _sprite = Upload(scene.SpriteTexture);
    }

    public double Run(int firstFrame, int frames, string? capturePath = null)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        float cell = WorldScene.CellPixels;
        var source = new Rectangle(0, 0, WorldScene.TexturePixels, WorldScene.TexturePixels);
        var clock = Stopwatch.StartNew();
        for (int frame = firstFrame; frame < firstFrame + frames; frame++)
        {
            var (cx, cy) = _scene.CameraAt(frame);
            // The camera is the view's centre, so the edges lie half a screen away: 1280 pixels at
            // 32 per cell puts left 20 cells below cx.
            float left = cx - width / 2f / cell;
            float bottom = cy - height / 2f / cell;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 20, 30, 255));
            // Limits the columns to those on screen and inside the map. With left at 3.5 and a
            // view 40 cells wide, columns 3 to 43 are drawn, the two outer ones partly. A view
            // wholly off the map makes x0 exceed x1 and draws none.
            int x0 = Math.Max(0, (int)float.Floor(left)), x1 = Math.Min(_scene.MapSize - 1, (int)float.Floor(left + width / cell));
            int y0 = Math.Max(0, (int)float.Floor(bottom)), y1 = Math.Min(_scene.MapSize - 1, (int)float.Floor(bottom + height / cell));
            for (int y = y1; y >= y0; y--)
            {
                for (int x = x0; x <= x1; x++)
                {
                    // The scene is laid out y up; raylib's screen is y down.
                    var destination = new Rectangle((x - left) * cell, height - (y + 1 - bottom) * cell, cell, cell);
                    // The source rectangle is one whole texture, so each tile texture must measure
                    // TexturePixels on both sides.
                    Raylib.DrawTexturePro(_tiles[_scene.Cells[y * _scene.MapSize + x]], source, destination, Vector2.Zero, 0f, Color.White);
                }
            }

            for (int i = 0; i < _scene.Sprites.Length; i++)
            {
                var (sx, sy) = _scene.SpriteAt(i, frame);
                // A sprite's position is its centre, unlike a cell's, which is its lower left
                // corner; hence no extra 1 in the flipped y.
                var destination = new Rectangle((sx - left) * cell, height - (sy - bottom) * cell, cell, cell);
                // The half-cell origin shifts the quad so that its centre lands on the position,
                // matching the centre pivot in the engine loop.
                Raylib.DrawTexturePro(_sprite, source, destination, new Vector2(cell / 2, cell / 2), 0f, Color.White);
            }

            // Has to come before EndDrawing, which swaps the buffers.
            if (capturePath != null && frame == firstFrame + frames - 1) { ScreenCapture.SavePng(capturePath); }
            Raylib.EndDrawing();
        }

        return clock.Elapsed.TotalMilliseconds / frames;
    }

    public void Dispose()
    {
        foreach (var texture in _tiles)
        {
            Raylib.UnloadTexture(texture);
        }

        Raylib.UnloadTexture(_sprite);
    }

    /// <summary>
    /// Expects four bytes per pixel in RGBA order. The pixels stay pinned while raylib copies them
    /// to the GPU. The Image only borrows that managed memory, so it must not be passed to
    /// UnloadImage; the returned texture is the caller's to unload.
    /// </summary>
    private static unsafe Raylib_cs.Texture2D Upload(KilnEngine.Rendering.Texture2D texture)
    {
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
    }
}
