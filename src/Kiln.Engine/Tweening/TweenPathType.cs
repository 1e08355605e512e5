namespace KilnEngine.Tweening;

/// <summary>How a path joins its waypoints.</summary>
public enum TweenPathType
{
    /// <summary>Straight segments.</summary>
    Linear,

    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom,

    /// <summary>Cubic segments; every third point is a waypoint, the two between are its handles.</summary>
    CubicBezier,
}
