namespace KilnEngine.UI;

/// <summary>One graphic in the UI draw order: the canvas it sorts with, its clip rectangle and group alpha.</summary>
public readonly record struct UIDrawEntry(Graphic Graphic, Canvas SortingCanvas, Rect? Clip, float GroupAlpha, bool Visible, bool Hittable);
