namespace KilnEngine.Tweening;

/// <summary>Writes the value a generic tween animates.</summary>
public delegate void TweenSetter<in T>(T value);
