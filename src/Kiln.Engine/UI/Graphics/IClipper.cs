namespace KilnEngine.UI;

/// <summary>A mask: clips the graphics under it to a screen rectangle.</summary>
public interface IClipper
{
    Rect GetClipRect();
}
