namespace KilnEngine.Tweening;

/// <summary>Reads the value a generic tween animates.</summary>
public delegate T TweenGetter<out T>();
