using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Kiln.UI.Tests.Support;

/// <summary>Base of UI tests: a fresh 800x600 world, scripted input, and small builders of UI trees.</summary>
[Collection(UICollection.Name)]
public abstract class UITest
{
    protected readonly ManualUIInput Input = new();

    protected UITest()
    {
        FreshProcess.Reset(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
        UIInput.Source = Input;
        Font.Default = new Font("fixed", new FixedWidthFontMetrics());
    }

    protected static GameObject NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        go.GetComponent<Canvas>()!.sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A child rect of the given size, centred on its parent unless placed.</summary>
    protected static RectTransform NewRect(string name, Transform parent, float width, float height, float x = 0, float y = 0) =>
        UITree.NewRect(name, parent, width, height, x, y);

    protected static T Add<T>(RectTransform rect) where T : Component => rect.gameObject.AddComponent<T>();

    protected static void Frame(float dt = 0.02f) => Engine.Step(dt);

    /// <summary>A child's box relative to its parent's top-left corner: left, top (downwards), width, height.</summary>
    protected static (float Left, float Top, float Width, float Height) Box(RectTransform child) => UITree.Box(child);
}
