namespace KilnEngine.UI.Events;

/// <summary>Calls one handler kind on a handler with the event's data.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
