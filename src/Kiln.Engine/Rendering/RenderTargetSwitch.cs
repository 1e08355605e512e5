namespace KilnEngine.Rendering;

/// <summary>
/// Starts drawing into <see cref="Target"/> (the screen when null) inside <see cref="Viewport"/>,
/// after clearing as <see cref="Clear"/> says. Vertices that follow are in the target's pixels.
/// </summary>
public sealed record RenderTargetSwitch(
    RenderTexture? Target,
    PixelRect Viewport,
    ClearMode Clear,
    byte ClearR,
    byte ClearG,
    byte ClearB,
    byte ClearA);
