namespace KilnEngine.Rendering;

/// <summary>
/// A line of text to draw in the system font: <see cref="X"/>, <see cref="Y"/> is the top-left
/// corner of the line in target pixels (y up), <see cref="Size"/> the line height in pixels.
/// </summary>
public sealed record TextRun(string Text, float X, float Y, float Size, byte R, byte G, byte B, byte A)
{
    /// <summary>The only part of the target the run may draw into (target pixels, y up); null for all of it.</summary>
    public Rect? Clip { get; init; }
}
