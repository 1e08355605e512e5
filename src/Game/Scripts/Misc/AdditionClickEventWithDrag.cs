using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Client.Util;

/// <summary>Adds a parameterless click event to a scene object; the click that ends a drag fires nothing.</summary>
public class AdditionClickEventWithDrag : Behaviour, IPointerClickHandler, IBeginDragHandler
{
    /// <summary>Kept for the scene files; the click after a drag is left out whatever its value.</summary>
    public bool ExcludeDrag = true;

    [SerializedField]
    private Signal _onClick = new();

    // Made by the engine when a scene or script adds the component, never by the scripts themselves.
    private AdditionClickEventWithDrag()
    {
    }

#pragma warning disable IDE1006 // the members keep the names scene files and scripts use
    /// <summary>Set by a drag's beginning, cleared by the next click; the scripts do not see it.</summary>
    internal bool hasDragged;

    public Signal onClick
    {
        get => _onClick;
        set => _onClick = value;
    }
#pragma warning restore IDE1006

    public void OnBeginDrag(PointerEventData eventData) => hasDragged = true;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!hasDragged)
        {
            _onClick.Invoke();
        }
        hasDragged = false;
    }
}
