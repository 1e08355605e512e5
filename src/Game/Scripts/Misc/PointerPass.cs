using KilnEngine.UI.Events;

/// <summary>The UI hits under a pointer, front-most first, for the components that pass pointer events on.</summary>
internal static class PointerPass
{
    public static List<RaycastResult> HitsUnder(PointerEventData eventData)
    {
        EventSystem system = EventSystem.current ?? throw new InvalidOperationException("Pointer events cannot be passed on: there is no UI event system");
        var hits = new List<RaycastResult>();
        system.RaycastAll(eventData, hits);
        return hits;
    }
}
