namespace KilnEngine.Tweening;

/// <summary>The options of a colour tween.</summary>
public struct ColorOptions
{
    /// <summary>Changes only the alpha, keeping the colour's own red, green and blue.</summary>
    public bool alphaOnly;
}
