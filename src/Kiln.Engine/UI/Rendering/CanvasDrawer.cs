using KilnEngine.Rendering;

namespace KilnEngine.UI;

/// <summary>
/// Draws a canvas in camera mode as part of its camera's pass, sorted among the sprites by the canvas's
/// sorting layer and order. Canvases add and update it themselves.
/// </summary>
internal sealed class CanvasDrawer : Renderer
{
    private Canvas? _canvas;

    internal override void Emit(FrameList frame, in CameraView view)
    {
        if (_canvas is null || !_canvas.IsActive() || !UIRenderer.DrawnByCamera(_canvas)) return;
        if (view.Camera != _canvas.rootCanvas.worldCamera) return;
        UIRenderer.EmitCanvas(frame, _canvas);
    }

    /// <summary>Gives a canvas that sorts on its own a drawer while a camera draws it, and keeps its sorting in step.</summary>
    internal static void Sync(Canvas canvas)
    {
        bool unit = canvas.isRootCanvas || canvas.overrideSorting;
        bool needed = unit && UIRenderer.DrawnByCamera(canvas);
        var drawer = UIComponents.First<CanvasDrawer>(canvas.gameObject);
        if (drawer is null)
        {
            if (!needed) return;
            drawer = canvas.gameObject.AddComponent<CanvasDrawer>();
        }
        drawer._canvas = canvas;
        drawer.sortingLayerID = canvas.sortingLayerID;
        drawer.sortingOrder = canvas.sortingOrder;
        if (drawer.enabled != needed) drawer.enabled = needed;
    }
}
