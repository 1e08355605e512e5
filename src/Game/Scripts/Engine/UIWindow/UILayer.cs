using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;
using KilnEngine.UI.Events;

/// <summary>
/// A part of a window that draws at its own offset above the window: it keeps a canvas, a sorting group and a
/// ray caster of its own on the window's sorting layer at the window's order plus <see cref="layerDiff"/>.
/// </summary>
public class UILayer : Behaviour
{
    public int layerDiff;

    Canvas? _thisCanvas;
    SortingGroup? _thisSorintGroup;
    GraphicRaycaster? _thisGraphicRaycaster;
    UIWindow? _parentWnd;

    public void RefreshOrder()
    {
        if (_parentWnd == null)
        {
            return;
        }
        string layerName = _parentWnd.sortingLayerName ?? "";
        int order = _parentWnd.sortingOrder + layerDiff;
        if (_thisCanvas != null)
        {
            _thisCanvas.sortingLayerName = layerName;
            _thisCanvas.sortingOrder = order;
        }
        if (_thisSorintGroup != null)
        {
            _thisSorintGroup.sortingLayerName = layerName;
            _thisSorintGroup.sortingOrder = order;
        }
    }

    public void Setup()
    {
    }

    void OnStart()
    {
        _parentWnd = GetComponentInParent<UIWindow>(includeInactive: true);
        _thisCanvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        _thisSorintGroup = GetComponent<SortingGroup>() ?? gameObject.AddComponent<SortingGroup>();
        _thisGraphicRaycaster = GetComponent<GraphicRaycaster>() ?? gameObject.AddComponent<GraphicRaycaster>();
        _thisCanvas.overrideSorting = true;
        if (_parentWnd == null)
        {
            Log.Warning($"The layer {gameObject.Name} has no window above it and keeps its own order", this);
            return;
        }
        _parentWnd.AddUILayer(this);
        RefreshOrder();
    }

    void OnDestroyed()
    {
        if (EngineObject.IsAlive(_parentWnd))
        {
            _parentWnd.RemoveUILayer(this);
        }
    }
}
