using KilnEngine.Rendering;
namespace KilnEngine.UI.Events;

/// <summary>
/// Makes the graphics of its canvas receive pointer input: the ray-cast targets that its canvas draws, under
/// the pointer and let through by group faders and masks, front-most first.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    public bool ignoreReversedGraphics = true;

    public Canvas? canvas => UIComponents.First<Canvas>(gameObject);

    public override Camera? eventCamera =>
        canvas is { } c && c.renderMode != RenderMode.ScreenSpaceOverlay ? c.worldCamera : null;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var own = canvas;
        if (own is null) return;
        var order = UIRenderer.DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var entry = order[i];
            var g = entry.Graphic;
            if (!g.raycastTarget || g.canvas != own || !g.IsActive()) continue;
            if (!g.Raycast(eventData.position, eventCamera)) continue;
            if (ignoreReversedGraphics && IsReversed(g)) continue;
            resultAppendList.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = this,
                distance = 0,
                index = i,
                depth = g.depth,
                sortingLayer = entry.SortingCanvas.sortingLayerID,
                sortingOrder = entry.SortingCanvas.sortingOrder,
                screenPosition = eventData.position,
                worldPosition = new Vector3(eventData.position.x, eventData.position.y, g.transform.position.z),
            });
        }
    }

    // A graphic rotated to face away from the viewer is not hit; a mirroring scale does not count.
    private static bool IsReversed(Graphic g) => Vector3.Dot(Vector3.forward, g.transform.forward) <= 0;
}
