using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

#pragma warning disable IDE1006 // the fields keep the names of the saved settings
/// <summary>
/// Lets the user drag its UI element across its canvas, keeping the distance between the element and the point
/// where it was pressed. A button on the element cannot be clicked by the release that ends a drag.
/// </summary>
public class DragableUI : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public RectTransform? draggingPlane;
    public RectTransform? selfRectTrans;
    public Vector3 offset;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        Canvas? canvas = FindInParents<Canvas>(gameObject);
        if (canvas == null)
        {
            return;
        }
        draggingPlane = (RectTransform)canvas.transform;
        if (GetComponent<Button>() is { } button)
        {
            button.interactable = false;
        }
        selfRectTrans ??= (RectTransform)transform;
        SetDraggedPosition(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData) => SetDraggedPosition(eventData);

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (GetComponent<Button>() is { } button)
        {
            button.interactable = true;
        }
        SetDraggedPosition(eventData);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        selfRectTrans ??= (RectTransform)transform;
        RectTransformUtility.ScreenPointToWorldPointInRectangle(selfRectTrans, eventData.position, eventData.pressEventCamera, out Vector3 pressed);
        offset = selfRectTrans.position - pressed;
    }

    /// <summary>Puts the element under the pointer, at the press offset, turned as the rectangle it is dragged over.</summary>
    public void SetDraggedPosition(PointerEventData data)
    {
        if (data.pointerEnter != null && data.pointerEnter.transform is RectTransform over)
        {
            draggingPlane = over;
        }
        if (draggingPlane == null || selfRectTrans == null)
        {
            return;
        }
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(draggingPlane, data.position, data.pressEventCamera, out Vector3 point))
        {
            selfRectTrans.position = point + offset;
            selfRectTrans.rotation = draggingPlane.rotation;
        }
    }

    /// <summary>The component of that kind on the object or its nearest ancestor that has one.</summary>
    public static T? FindInParents<T>(GameObject? go)
        where T : Component
    {
        for (Transform? t = go?.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
#pragma warning restore IDE1006
