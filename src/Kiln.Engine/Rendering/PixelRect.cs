namespace KilnEngine.Rendering;

/// <summary>An integer rectangle in target pixels, origin lower left, y up.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
