using KilnEngine;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>Marks an area of the map with an event id and its arguments, for the scripts; the host reads neither.</summary>
public sealed class RpgMapEvent : Behaviour
{
    public string eventId = "";
    public string args = "";
}
#pragma warning restore IDE1006
