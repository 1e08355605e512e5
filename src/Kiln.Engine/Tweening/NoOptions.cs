namespace KilnEngine.Tweening;

/// <summary>The options of a tween that has none.</summary>
public struct NoOptions
{
}
