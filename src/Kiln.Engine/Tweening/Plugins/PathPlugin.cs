namespace KilnEngine.Tweening;

/// <summary>Along a path, at an even speed; the stored start is a one-point path at the current position.</summary>
internal sealed class PathPlugin : TweenPlugin<Vector3, TweenPath, PathOptions>
{
    public static readonly PathPlugin Instance = new();

    public override TweenPath FromValue(Vector3 value, TweenPath end) => new([value]);

    /// <summary>A relative path: its waypoints offset by the start position.</summary>
    public override TweenPath Add(TweenPath a, TweenPath b) =>
        new(b.Waypoints.Select(p => p + a.Waypoints[0]).ToArray(), b.Type);

    public override TweenPath Change(TweenPath start, TweenPath end) =>
        end.Waypoints.Length > 0 && start.Waypoints[0] != end.Waypoints[0]
            ? new TweenPath([start.Waypoints[0], .. end.Waypoints], end.Type)
            : end;

    public override Vector3 Evaluate(in PathOptions options, TweenPath start, TweenPath end, TweenPath change, float progress) =>
        change.Evaluate(Math.Clamp(progress, 0f, 1f));

    public override int Waypoint(TweenPath change, float progress) => change.WaypointAt(Math.Clamp(progress, 0f, 1f));

    public override TweenPath Convert(object value) => value switch
    {
        TweenPath p => p,
        Vector3[] points => new TweenPath(points),
        _ => throw new ArgumentException($"a path tween takes a path or waypoints, not {value}", nameof(value)),
    };
}
