namespace KilnEngine.Rendering;

/// <summary>
/// A camera as far as the UI toolkit needs one: canvases in camera mode name it and draw in its depth order.
/// The renderer's camera replaces this file.
/// </summary>
public class Camera : Behaviour
{
    public float depth { get; set; }
}
