using KilnEngine;

/// <summary>
/// The record every gesture event carries: one live record per tracked finger and one per two-finger pair, reused
/// for all the events of that touch or pair. Positions are screen pixels; times are real seconds.
/// </summary>
public class GestureInputEventArgs
{
    public int FingerId;
    public Vector2 InitPosition;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public float InitTime;
    public float ActionTime;
    public GameObject? PickedObj;
    public int TapCount;
    public float DeltaPinch;
    public float DeltaAngle;
    public Vector2 Offset;
    public Vector2 InitOffset;
}
