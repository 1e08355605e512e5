using KilnEngine;
using KilnEngine.UI.Events;

namespace UIPrym;

/// <summary>Lets the player resize the element with a two-finger pinch while pressing it.</summary>
public class Scalable : Behaviour
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public float scaleFactor = 1;
    public EventTrigger? eventTrigger;
    public bool isScaling;
    public float oldDis = -1;
#pragma warning restore IDE1006

    private void OnStart()
    {
        eventTrigger = GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
        AddEntry(EventTriggerType.PointerDown, true);
        AddEntry(EventTriggerType.PointerUp, false);
    }

    private void OnUpdate()
    {
        if (!isScaling || Input.touchCount < 2) return;
        // The pinch is measured against the screen's longer side; a screen without size gives nothing to measure.
        int longer = Math.Max(Screen.width, Screen.height);
        if (longer == 0) return;
        float d = Vector2.Distance(Input.GetTouch(0).position, Input.GetTouch(1).position);
        if (oldDis >= 0)
        {
            float grow = (d - oldDis) * scaleFactor / longer;
            var scale = transform.localScale;
            transform.localScale = new Vector3(scale.x + grow, scale.y + grow, scale.z);
        }
        oldDis = d;
    }

    private void AddEntry(EventTriggerType kind, bool scaling)
    {
        var entry = new EventTrigger.Entry { eventID = kind };
        entry.callback.AddListener(_ =>
        {
            isScaling = scaling;
            oldDis = -1;
        });
        eventTrigger!.triggers.Add(entry);
    }
}
