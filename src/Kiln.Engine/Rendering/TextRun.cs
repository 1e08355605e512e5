namespace KilnEngine.Rendering;

/// <summary>
/// A line of text to draw in the system font: <see cref="X"/>, <see cref="Y"/> is the top-left
/// corner of the line in target pixels (y up), <see cref="Size"/> the line height in pixels.
/// </summary>
public sealed record TextRun(string Text, float X, float Y, float Size, byte R, byte G, byte B, byte A)
{
    /// <summary>The only part of the target the run may draw into (target pixels, y up); null for all of it.</summary>
    public Rect? Clip { get; init; }

    /// <summary>
    /// The size the run was laid out at, before any scaling: the pen steps by the advances at this size, scaled
    /// to <see cref="Size"/>, so a scaled run keeps the widths it was laid out with. Zero: laid out at Size.
    /// </summary>
    public float MeasuredSize { get; init; }

    /// <summary>Drawn heavier, each glyph a little wider (the layout counts the extra width too).</summary>
    public bool Bold { get; init; }

    /// <summary>The material of an effect that draws the glyphs itself (an outline); null draws them plainly.</summary>
    public Material? Material { get; init; }
}
