/*
 * Times the renderer without engine objects by turning the sprite table into quads itself. Run
 * rebuilds one reused frame list each frame, with AddSprite computing the rotated corners, then
 * hands it to the renderer between raylib's begin and end calls. The list building is inside the
 * measured time, and a raylib window must already be open.
 */
using System.Diagnostics;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using Raylib_cs;

namespace Kiln.Bench;

/// <summary>
/// The desktop renderer alone: a frame list filled straight from the sprite table each frame
/// (no scene objects), then drawn by <see cref="FrameListRenderer"/>.
/// </summary>
internal sealed class FrameListLoop : IDisposable
{
    private readonly BenchScene _scene;
    private readonly FrameList _frame = new();
    private readonly FrameListRenderer _renderer = new(message => Console.Error.WriteLine(message));

    public FrameListLoop(BenchScene scene)
    {
        _scene = scene;
    }

    public double Run(int frames, string? capturePath = null)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            // The list is reused across frames, so without this each frame would also draw the
            // quads of the earlier ones.
            _frame.Clear();
            _frame.SwitchTarget(new RenderTargetSwitch(null, new PixelRect(0, 0, width, height), ClearMode.SolidColor, 20, 20, 30, 255));
            foreach (var sprite in _scene.Sprites)
            {
                AddSprite(sprite);
            }
            Raylib.BeginDrawing();
            _renderer.Render(_frame, width, height);
            // Captured on the last frame only and before EndDrawing, which swaps the buffers.
            if (capturePath != null && frame == frames - 1) { ScreenCapture.SavePng(capturePath); }
            Raylib.EndDrawing();
        }
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private void AddSprite(BenchSprite sprite)
    {
        float half = sprite.Size / 2;
        float radians = sprite.Rotation * float.Pi / 180;
        float cos = float.Cos(radians);
        float sin = float.Sin(radians);
        // Rotates an offset from the sprite's centre, then moves it to the sprite's position. With
        // size 20 and rotation 90, the corner (-10, -10) lands at (X + 10, Y - 10).
        FrameVertex Corner(float dx, float dy, float u, float v) => new(
            sprite.X + dx * cos - dy * sin, sprite.Y + dx * sin + dy * cos, u, v, sprite.R, sprite.G, sprite.B, 255);
        _frame.AddQuad(_scene.Textures[sprite.Texture], null,
            Corner(-half, -half, 0, 0), Corner(half, -half, 1, 0), Corner(half, half, 1, 1), Corner(-half, half, 0, 1));
    }

    public void Dispose() => _renderer.Dispose();
}
