using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Client.Util;

/// <summary>Adds a parameterless click event to a scene object, fired only for a click pressed on this very object (not a child of it).</summary>
public class AdditionClickEvent : Behaviour, IPointerClickHandler
{
    [SerializedField]
    private Signal _onClick = new();

    // Made by the engine when a scene or script adds the component, never by the scripts themselves.
    private AdditionClickEvent()
    {
    }

#pragma warning disable IDE1006 // the event keeps the name scene files and scripts use
    public Signal onClick
    {
        get => _onClick;
        set => _onClick = value;
    }
#pragma warning restore IDE1006

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.pointerPress == gameObject)
        {
            _onClick.Invoke();
        }
    }
}
