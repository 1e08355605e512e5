namespace KilnEngine.Rendering;

/// <summary>
/// A texture a camera can draw into and a draw item can sample. Its GPU copy is created by the
/// platform renderer on first use and re-created when the size changes.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height) : base(width, height)
    {
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, got {width}x{height}.");
        }
        if (width != Width || height != Height)
        {
            SetSize(width, height);
        }
    }
}
