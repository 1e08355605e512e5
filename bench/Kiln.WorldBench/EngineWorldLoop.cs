/*
 * Draws the shared WorldScene through engine objects. The constructor builds the camera, the
 * tilemap and the sprite objects once, so Run only has to move transforms, step the engine and
 * render the frame list that the step produced. Positions come from the scene by frame number,
 * which lets the raw loop draw the same frames for comparison. The engine must be initialized and
 * the window open before construction.
 */
using System.Diagnostics;
using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using KilnEngine.Tiles;

namespace Kiln.WorldBench;

/// <summary>
/// The engine path: a grid with a tilemap and its chunked renderer, one scene object with a sprite
/// renderer per sprite, and an orthographic camera of 32 pixels per cell; each frame moves the
/// sprites and the camera, steps the engine (which builds the frame list) and draws that list.
/// </summary>
internal sealed class EngineWorldLoop : IDisposable
{
    private readonly WorldScene _scene;
    private readonly DesktopWindow _window;
    private readonly FrameListRenderer _renderer = new(message => Console.Error.WriteLine(message));
    private readonly Transform _camera;
    /// <summary>
    /// Index i here is sprite i of the scene, which Run relies on when it asks for positions.
    /// </summary>
    private readonly Transform[] _sprites;

    public EngineWorldLoop(WorldScene scene, DesktopWindow window)
    {
        _scene = scene;
        _window = window;
        var cameraObject = new GameObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        // Orthographic size is half the view's height in world units: a 720 pixel window at 32
        // pixels per cell gives 11.25.
        camera.orthographicSize = window.Height / 2f / WorldScene.CellPixels;
        camera.backgroundColor = new Color32(20, 20, 30, 255);
        _camera = cameraObject.transform;

        var grid = new GameObject("grid").AddComponent<Grid>();
        var mapObject = new GameObject("map");
        mapObject.transform.SetParent(grid.transform, false);
        var map = mapObject.AddComponent<Tilemap>();
        mapObject.AddComponent<TilemapRenderer>();
        var tiles = scene.TileTextureSet.Select(t => new Tile { sprite = Whole(t) }).ToArray();
        for (int y = 0; y < scene.MapSize; y++)
        {
            for (int x = 0; x < scene.MapSize; x++)
            {
                // Cells holds tile indexes row by row, so cell (x, y) is at y * MapSize + x.
                map.SetTile(new Vector3Int(x, y, 0), tiles[scene.Cells[y * scene.MapSize + x]]);
            }
        }

        var sprite = Whole(scene.SpriteTexture);
        _sprites = scene.Sprites.Select(_ =>
        {
            var gameObject = new GameObject("sprite");
            var renderer = gameObject.AddComponent<SpriteRenderer>();
            renderer.sprite = sprite;
            // Puts the sprites above the tilemap, whose renderer keeps its default order.
            renderer.sortingOrder = 1;
            return gameObject.transform;
        }).ToArray();
    }

    /// <summary>Mean milliseconds of the engine step alone in the last run.</summary>
    public double StepMilliseconds { get; private set; }

    public double Run(int firstFrame, int frames, string? capturePath = null)
    {
        var clock = Stopwatch.StartNew();
        var step = new Stopwatch();
        for (int frame = firstFrame; frame < firstFrame + frames; frame++)
        {
            step.Start();
            var (cx, cy) = _scene.CameraAt(frame);
            _camera.position = new Vector3(cx, cy, -10f);
            for (int i = 0; i < _sprites.Length; i++)
            {
                var (x, y) = _scene.SpriteAt(i, frame);
                _sprites[i].position = new Vector3(x, y, 0f);
            }

            // Comes after the moves, so that the frame list rendered below holds this frame's
            // positions.
            Engine.Step(1f / 60f);
            step.Stop();
            _window.BeginFrame();
            _renderer.Render(SceneRenderer.Frame, _window.Width, _window.Height);
            // Saves the last frame only, after it is rendered and before EndFrame finishes it. The
            // saving counts in the returned time but not in StepMilliseconds.
            if (capturePath != null && frame == firstFrame + frames - 1) { ScreenCapture.SavePng(capturePath); }
            _window.EndFrame();
        }

        StepMilliseconds = step.Elapsed.TotalMilliseconds / frames;
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// Releases the renderer only; the window belongs to the caller.
    /// </summary>
    public void Dispose() => _renderer.Dispose();

    /// <summary>
    /// Passing the width as pixels per unit makes the sprite one unit wide, exactly one cell,
    /// whatever the texture's size. The pivot is its centre.
    /// </summary>
    private static Sprite Whole(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), texture.width);
}
