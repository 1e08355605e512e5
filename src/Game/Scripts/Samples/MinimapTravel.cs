using KilnEngine;
using KilnEngine.Physics2D;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Client.Samples;

/// <summary>
/// The tile-world minimap's own stand-in for the scripts: shows the minimap camera's texture on the
/// image and, on a tap, sends the walker to the map position under it (the follow camera goes with
/// it). The scripts of the game get the same tap as "MinimapClicked" from <see cref="MinimapClick"/>.
/// </summary>
public sealed class MinimapTravel : Behaviour, IPointerClickHandler
{
    public MiniMapCamera? minimapCamera;
    public Rigidbody2D? walker;

    void OnStart()
    {
        if (GetComponent<RawImage>() is { } image && minimapCamera is not null)
        {
            image.texture = minimapCamera.GetMapTexture();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var camera = minimapCamera?.GetComponent<KilnEngine.Rendering.Camera>();
        if (camera is null || walker is null)
        {
            return;
        }
        var rect = (RectTransform)transform;
        Vector2 offset = MinimapClick.OffsetOf(rect, eventData.position);
        Vector3 world = camera.ViewportToWorldPoint(new Vector3(offset.x / rect.sizeDelta.x, offset.y / rect.sizeDelta.y, 0f));
        walker.position = new Vector2(world.x, world.y);
        Log.Info($"{walker.Name} travels to ({world.x:F1}, {world.y:F1})");
    }
}
