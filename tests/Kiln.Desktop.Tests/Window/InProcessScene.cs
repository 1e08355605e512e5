using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Desktop;
using KilnEngine.Rendering;
using KilnEngine.Scenes;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// A packed sample scene loaded in the test's own process, stepped headless with scripted input,
/// then its last frame drawn in a real 960x540 window and read back (rows top first).
/// </summary>
internal sealed class InProcessScene
{
    public const int Width = 960;
    public const int Height = 540;

    private byte[] _rgba = [];

    public InProcessScene(string scene, params string[] bundles)
    {
        var packed = Path.Combine(AppContext.BaseDirectory, "Packed");
        FreshProcess.Reset(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, PackedPath = packed, LogWriter = TextWriter.Synchronized(Log) });
        // Scene files name components by type, found only among loaded assemblies: the game's must be one.
        _ = typeof(MinimapClick).Assembly;
        foreach (string bundle in bundles)
        {
            // Bundles sit behind their 12-byte header.
            PackedBundles.Load("Bundle/" + bundle, 12);
        }
        var provider = new PackedSceneProvider(packed, LoadedBundlesSource.Instance);
        SceneManager.SetProvider(provider);
        SceneManager.LoadSceneNow(provider.BuildList.IndexOf(scene));
    }

    public StringWriter Log { get; } = new();

    public static void Frames(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            Engine.Step(1f / 60f);
            // Threads of the scene (the fog's worker) run on real time: let them keep up.
            Thread.Sleep(1);
        }
    }

    /// <summary>Presses and releases the left button at a screen point (y up), a frame each.</summary>
    public static void Click(Vector2 point)
    {
        InputEvents.MoveMouse(point);
        Engine.Step(1f / 60f);
        InputEvents.PressMouseButton(0);
        Engine.Step(1f / 60f);
        InputEvents.ReleaseMouseButton(0);
        Engine.Step(1f / 60f);
    }

    /// <summary>Draws the frame the last step built in a real window and keeps its pixels.</summary>
    /// <summary>Draws the frame the last step built in a real window and keeps its pixels (and, when KILN_SCREENSHOTS names a folder, a PNG there named <paramref name="keepAs"/>).</summary>
    public void Capture(string? keepAs)
    {
        _keepAs = keepAs;
        Capture();
    }

    private string? _keepAs;

    public void Capture()
    {
        using var window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = "kiln-in-process", Resizable = false, VerticalSync = false });
        using var renderer = new FrameListRenderer(_ => { });
        window.BeginFrame();
        renderer.Render(SceneRenderer.Frame, window.Width, window.Height);
        var shot = ScreenCapture.ReadPixels();
        if (_keepAs is not null && Environment.GetEnvironmentVariable("KILN_SCREENSHOTS") is { Length: > 0 } folder)
            ScreenCapture.SavePng(Path.Combine(folder, _keepAs));
        window.EndFrame();
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        _rgba = shot.Rgba;
    }

    /// <summary>The pixel at a screen point, y up as the engine counts it.</summary>
    public (byte R, byte G, byte B) At(float x, float y)
    {
        int column = (int)x;
        int row = Height - 1 - (int)y;
        int offset = (row * Width + column) * 4;
        return (_rgba[offset], _rgba[offset + 1], _rgba[offset + 2]);
    }

    public void AssertCleanLog()
    {
        Assert.DoesNotContain("[Error]", Log.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", Log.ToString(), StringComparison.Ordinal);
    }
}
