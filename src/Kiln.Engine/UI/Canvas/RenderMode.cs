namespace KilnEngine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, after all cameras.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Drawn by its camera, ordered among the scene's sprites by sorting layer and order.</summary>
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
