namespace KilnEngine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum ClearMode
{
    /// <summary>Clear colour and depth to the camera's background colour.</summary>
    SolidColor,
    /// <summary>Clear depth only: draw over what the previous camera left.</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}
