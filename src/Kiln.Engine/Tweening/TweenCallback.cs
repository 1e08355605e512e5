namespace KilnEngine.Tweening;

/// <summary>A tween's notice without a value (start, play, pause, rewind, update, step complete, complete, kill).</summary>
public delegate void TweenCallback();
