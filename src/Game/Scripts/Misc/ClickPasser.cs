using KilnEngine;
using KilnEngine.UI.Events;

/// <summary>
/// Lets pointer down, pointer up and click fall through its element to the first element underneath that handles
/// them, so an overlay can sit over controls without blocking them.
/// </summary>
public class ClickPasser : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    // Set while a pass is under way: the passed event may come back to this element and must stop there.
#pragma warning disable IDE1006 // the guard keeps the name the game's tools know it by
    bool hasPassedEvent;
#pragma warning restore IDE1006

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        Pass(eventData, ExecuteEvents.submitHandler);
        Pass(eventData, ExecuteEvents.pointerClickHandler);
    }

    public virtual void OnPointerDown(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerDownHandler);

    public virtual void OnPointerUp(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerUpHandler);

    void Pass<T>(PointerEventData eventData, EventFunction<T> kind)
        where T : class, IEventSystemHandler
    {
        if (hasPassedEvent)
        {
            return;
        }
        hasPassedEvent = true;
        try
        {
            var hits = PointerPass.HitsUnder(eventData);
            GameObject? receiver = eventData.pointerCurrentRaycast.gameObject;
            foreach (RaycastResult hit in hits)
            {
                if (hit.gameObject != receiver && ExecuteEvents.Execute(hit.gameObject, eventData, kind))
                {
                    break;
                }
            }
        }
        finally
        {
            hasPassedEvent = false;
        }
    }
}
