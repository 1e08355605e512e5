using KilnEngine;

namespace UIPrym.Tests.Support;

/// <summary>Records every screen change it is told of.</summary>
public sealed class ScreenChangeRecorder : ScreenRelatedUI
{
    public List<(Rect Area, int Width, int Height)> Changes { get; } = [];

    public override void OnScreenChange(Rect r, int width, int height) => Changes.Add((r, width, height));
}
