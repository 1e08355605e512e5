namespace KilnEngine.Rendering;

/// <summary>
/// A line of text to draw in the system font: <see cref="X"/>, <see cref="Y"/> is the top-left
/// corner of the line in target pixels (y up), <see cref="Size"/> the line height in pixels.
/// </summary>
public sealed record TextRun(string Text, float X, float Y, float Size, byte R, byte G, byte B, byte A);
