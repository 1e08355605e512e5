namespace KilnEngine.UI;

/// <summary>One graphic in the UI draw order: the canvas it sorts with, its clip rectangle and group alpha.
/// A class, not a struct: the draw order's list then shares the runtime's precompiled code for lists of objects
/// instead of having its own compiled when the first frame is drawn.</summary>
public sealed record UIDrawEntry(Graphic Graphic, Canvas SortingCanvas, Rect? Clip, float GroupAlpha, bool Visible, bool Hittable);
