using Client.Engine;
using KilnEngine;
using KilnEngine.UI.Events;

/// <summary>
/// Reports a tap on the minimap image to the scripts ("MinimapClicked") as its offset in pixels
/// from the image's lower-left corner. The corner is worked out for an image anchored at the screen
/// centre with a centred pivot on a canvas whose units are screen pixels.
/// </summary>
public sealed class MinimapClick : Behaviour, IPointerClickHandler
{
    public const string ClickedEvent = "MinimapClicked";

    public void OnPointerClick(PointerEventData eventData) =>
        QnEventSystem.Send([ClickedEvent, OffsetOf((RectTransform)transform, eventData.position)]);

    /// <summary>A screen point's offset from the lower-left corner of an image laid out as the minimap is.</summary>
    internal static Vector2 OffsetOf(RectTransform image, Vector2 screenPoint)
    {
        var screen = new Vector2(Screen.width, Screen.height);
        Vector2 corner = image.anchoredPosition + (screen - image.sizeDelta) / 2f;
        return screenPoint - corner;
    }
}
