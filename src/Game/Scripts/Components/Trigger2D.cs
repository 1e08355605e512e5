using KilnEngine;
using KilnEngine.Physics2D;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>Hands the 2D trigger contacts of its object to the callbacks the scripts set; an empty one is skipped.</summary>
public sealed class Trigger2D : Behaviour
{
    public SignalAction<Collider2D>? onTriggerEnter2D;
    public SignalAction<Collider2D>? onTriggerExit2D;
    public SignalAction<Collider2D>? onTriggerStay2D;

    void OnTriggerBegin2D(Collider2D other) => onTriggerEnter2D?.Invoke(other);

    void OnTriggerEnd2D(Collider2D other) => onTriggerExit2D?.Invoke(other);

    void OnTriggerStay2D(Collider2D other) => onTriggerStay2D?.Invoke(other);
}
#pragma warning restore IDE1006
