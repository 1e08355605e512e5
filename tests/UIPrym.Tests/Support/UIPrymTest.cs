using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace UIPrym.Tests.Support;

/// <summary>Base of the package's tests: a fresh 800x600 world and small builders of UI trees.</summary>
[Collection(UIPrymCollection.Name)]
public abstract class UIPrymTest
{
    protected UIPrymTest(EngineOptions? options = null)
    {
        FreshProcess.Reset(options ?? new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
        Font.Default = new Font("fixed", new FixedWidthFontMetrics());
    }

    protected static GameObject NewCanvas(string name = "Canvas") =>
        new(name, typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));

    /// <summary>A child rect of the given size, centred on its parent unless placed.</summary>
    protected static RectTransform NewRect(string name, Transform parent, float width, float height, float x = 0, float y = 0) =>
        UITree.NewRect(name, parent, width, height, x, y);

    protected static T Add<T>(RectTransform rect) where T : Component => rect.gameObject.AddComponent<T>();

    protected static void Frame(float dt = 0.02f) => Engine.Step(dt);

    /// <summary>A child's box relative to its parent's top-left corner: left, top (downwards), width, height.</summary>
    protected static (float Left, float Top, float Width, float Height) Box(RectTransform child) => UITree.Box(child);

    protected static float Round(float v) => UITree.Round(v);
}
