/*
 * Stores a force vector and relays pointer events to callbacks. Each handler sets ForceVector
 * before it calls out, so a callback already reads the new value; with no callback set, only the
 * vector changes.
 */
using KilnEngine;
using KilnEngine.UI.Events;

#pragma warning disable IDE1006, CA1051 // script-facing field names

/// <summary>A joystick's shape: callback fields of its own delegate type and handlers that call them.</summary>
public class PilotStick : Behaviour
{
    public delegate void PilotStickPointerCallBack(PointerEventData eventData);

    public PilotStickPointerCallBack? onPointerUp;
    public PilotStickPointerCallBack? onPointerDown;

    public event Action<int>? Moved;

    public Vector2 ForceVector { get; set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        ForceVector = new Vector2(1, 0);
        onPointerDown?.Invoke(eventData);
        // Only a press raises this event; a release does not.
        Moved?.Invoke(1);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ForceVector = Vector2.zero;
        onPointerUp?.Invoke(eventData);
    }
}
