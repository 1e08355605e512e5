using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Game.Tests.Support;

/// <summary>Base of the UI component tests: an 800x600 screen, scripted UI input, a canvas over the screen (Root) and a UI event system.</summary>
public abstract class UIWorldTest : GameWorldTest
{
    protected readonly ManualUIInput Pointer = new();
    protected readonly GameObject Root;
    protected readonly EventSystem Events;

    protected UIWorldTest(EngineOptions? options = null)
        : base(options)
    {
        UIInput.Source = Pointer;
        Font.Default = new Font("fixed", new FixedWidthFontMetrics());
        Root = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        Events = new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>()!;
    }

    /// <summary>A child rect of the given size centred at (x, y) from its parent's centre; the canvas's centre is at (400, 300).</summary>
    protected static RectTransform NewRect(string name, Transform parent, float width, float height, float x = 0, float y = 0) =>
        UITree.NewRect(name, parent, width, height, x, y);

    /// <summary>A visible, hit-tested panel on the canvas.</summary>
    protected RectTransform Panel(string name, float x, float y, float size = 100, Transform? parent = null)
    {
        RectTransform rect = NewRect(name, parent ?? Root.transform, size, size, x, y);
        rect.gameObject.AddComponent<Image>();
        return rect;
    }

    /// <summary>A pointer record at a screen point whose current hit is the front-most UI object there.</summary>
    protected PointerEventData PointerAt(float x, float y)
    {
        var data = new PointerEventData(Events) { position = new Vector2(x, y) };
        var hits = new List<RaycastResult>();
        Events.RaycastAll(data, hits);
        data.pointerCurrentRaycast = hits.FirstOrDefault();
        return data;
    }

    protected void Click(float x, float y)
    {
        Pointer.MoveTo(new Vector2(x, y));
        Frame();
        Pointer.Press();
        Frame();
        Pointer.Release();
        Frame();
    }
}
