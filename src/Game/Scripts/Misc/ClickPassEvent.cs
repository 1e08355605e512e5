using KilnEngine;
using KilnEngine.UI.Events;

#pragma warning disable IDE1006 // the settings keep the names the scripts use
/// <summary>
/// Hands pointer down, pointer up and click on to elements underneath: to <see cref="eventGameObject"/> and every
/// element behind it, or, with <see cref="ignoreGameObject"/>, to every element but it.
/// </summary>
public class ClickPassEvent : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public GameObject? eventGameObject;
    public bool ignoreGameObject;

    // A pass can reach this element again (it is in its own pass set, or a script forwards an event with another
    // current object); the event then stops here instead of being passed on without end.
    bool _passing;

    public virtual void OnPointerClick(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerClickHandler);

    public virtual void OnPointerDown(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerDownHandler);

    public virtual void OnPointerUp(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerUpHandler);

    void Pass<T>(PointerEventData eventData, EventFunction<T> kind)
        where T : class, IEventSystemHandler
    {
        if (_passing)
        {
            return;
        }
        _passing = true;
        try
        {
            var hits = PointerPass.HitsUnder(eventData);
            if (hits.Count == 0)
            {
                return;
            }
            GameObject? current = eventData.pointerCurrentRaycast.gameObject;
            bool passing = false;
            bool targetSet = EngineObject.IsAlive(eventGameObject);
            foreach (RaycastResult hit in hits)
            {
                GameObject? target = hit.gameObject;
                if (target == current || target is null)
                {
                    continue;
                }
                bool pass = ignoreGameObject
                    ? targetSet && target != eventGameObject
                    : passing || (targetSet && target == eventGameObject);
                if (!pass)
                {
                    continue;
                }
                Log.Info(target.Name);
                ExecuteEvents.Execute(target, eventData, kind);
                passing = true;
            }
        }
        finally
        {
            _passing = false;
        }
    }
}
#pragma warning restore IDE1006
