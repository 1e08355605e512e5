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

    public void OnPointerClick(PointerEventData eventData)
    {
        var rect = (RectTransform)transform;
        var screen = new Vector2(Screen.width, Screen.height);
        Vector2 corner = rect.anchoredPosition + (screen - rect.sizeDelta) / 2f;
        QnEventSystem.Send([ClickedEvent, eventData.position - corner]);
    }
}
