using System.Diagnostics;
using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;

namespace Kiln.Bench;

/// <summary>
/// The whole engine path: one scene object with a sprite renderer per sprite, an orthographic
/// camera of one world unit per pixel; each frame is an engine step (which sorts the renderers
/// and builds the frame list) and the desktop renderer drawing that list.
/// </summary>
internal sealed class EngineSpriteLoop : IDisposable
{
    private readonly DesktopWindow _window;
    private readonly FrameListRenderer _renderer = new(message => Console.Error.WriteLine(message));

    public EngineSpriteLoop(BenchScene scene, DesktopWindow window)
    {
        _window = window;
        var cameraObject = new GameObject("camera");
        cameraObject.transform.position = new Vector3(window.Width / 2f, window.Height / 2f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = window.Height / 2f;
        camera.backgroundColor = new Color32(20, 20, 30, 255);

        var sprites = scene.Textures
            .Select(t => Sprite.Create(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), 1f))
            .ToArray();
        foreach (var sprite in scene.Sprites)
        {
            var gameObject = new GameObject("sprite");
            gameObject.transform.position = new Vector3(sprite.X, sprite.Y, 0f);
            gameObject.transform.rotation = Quaternion.Euler(0f, 0f, sprite.Rotation);
            gameObject.transform.localScale = Vector3.one * (sprite.Size / BenchScene.TextureSize);
            var renderer = gameObject.AddComponent<SpriteRenderer>();
            renderer.sprite = sprites[sprite.Texture];
            renderer.color = new Color32(sprite.R, sprite.G, sprite.B, 255);
        }
    }

    /// <summary>Mean milliseconds of the engine step alone (scene, sorting, frame list) in the last run.</summary>
    public double StepMilliseconds { get; private set; }

    public double Run(int frames, string? capturePath = null)
    {
        var clock = Stopwatch.StartNew();
        var step = new Stopwatch();
        for (int frame = 0; frame < frames; frame++)
        {
            step.Start();
            Engine.Step(1f / 60f);
            step.Stop();
            _window.BeginFrame();
            _renderer.Render(SceneRenderer.Frame, _window.Width, _window.Height);
            if (capturePath != null && frame == frames - 1) { ScreenCapture.SavePng(capturePath); }
            _window.EndFrame();
        }
        StepMilliseconds = step.Elapsed.TotalMilliseconds / frames;
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    public void Dispose() => _renderer.Dispose();
}
