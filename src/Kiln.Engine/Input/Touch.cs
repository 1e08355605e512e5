namespace KilnEngine;

/// <summary>One finger on the screen this frame, in screen pixels (origin lower left, y up).</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 rawPosition { get; set; }
    public Vector2 deltaPosition { get; set; }
    public float deltaTime { get; set; }
    public TouchPhase phase { get; set; }
    public int tapCount { get; set; }
}
