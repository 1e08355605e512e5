namespace KilnEngine.Rendering;

/// <summary>
/// A line of text in the world, in the system font: its top-left corner at the transform's
/// position, <see cref="fontSize"/> world units high.
/// </summary>
public sealed class TextRenderer : Renderer
{
    public string text = "";
    public float fontSize = 0.5f;
    public Color color = Color.white;

    internal override void Emit(FrameList frame, in CameraView view)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Vector3 position = transform.position;
        var (x, y) = view.ToPixel(position);
        float pixels = fontSize * view.PixelsPerUnit(view.ToCameraSpace(position).z) * transform.worldScale.y;
        if (pixels < 1f)
        {
            return;
        }
        Color32 tint = color;
        frame.AddText(new TextRun(text, x, y, pixels, tint.r, tint.g, tint.b, tint.a));
    }
}
