using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;
using KilnEngine.UI.Events;

/// <summary>
/// Makes the links of the text on its object clickable: a link whose id is a web address opens in the browser,
/// any other id goes to <see cref="ClickedOnLink"/>.
/// </summary>
public class RichTextLink : Behaviour, IPointerClickHandler, IPointerDownHandler
{
    Text? _richTextBox;
    Canvas? _canvasToCheck;
    Camera? _cameraToUse;

    public RichTextLinkClickedEvent? ClickedOnLink = new();

    /// <summary>The camera the last click was tested through (none for an overlay canvas).</summary>
    internal Camera? CameraToUse => _cameraToUse;

    public void OnPointerClick(PointerEventData eventData)
    {
        // Looked up at every click, so a text moved to another canvas keeps working.
        _canvasToCheck = GetComponentInParent<Canvas>();
        if (_richTextBox == null || _canvasToCheck == null)
        {
            return;
        }
        _cameraToUse = _canvasToCheck.renderMode == RenderMode.ScreenSpaceOverlay ? null : _canvasToCheck.worldCamera;
        int index = _richTextBox.FindLinkAt(new Vector3(eventData.position.x, eventData.position.y, 0), _cameraToUse);
        if (index < 0)
        {
            return;
        }
        string id = _richTextBox.links[index].Id;
        if (id.StartsWith("http://", StringComparison.Ordinal) || id.StartsWith("https://", StringComparison.Ordinal))
        {
            App.OpenURL(id);
            return;
        }
        ClickedOnLink?.Invoke(id);
    }

    /// <summary>Takes the press, so the click comes here; nothing else.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    void OnCreated() => _richTextBox = GetComponent<Text>();

    /// <summary>Raised with the id of a clicked link that is no web address.</summary>
    public class RichTextLinkClickedEvent : Signal<string>;
}
