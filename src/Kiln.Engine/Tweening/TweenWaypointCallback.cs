namespace KilnEngine.Tweening;

/// <summary>A path tween's notice that it reached the waypoint of this index.</summary>
public delegate void TweenWaypointCallback(int index);
