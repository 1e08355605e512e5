/*
 * Pairs a start point with a direction that the constructor and the setter both normalise, so
 * distances along the ray are in the same units as the origin. A default Ray has a zero direction.
 */
namespace KilnEngine;

/// <summary>A half-line: a start point and a unit direction.</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = direction.normalized;
    }

    public Vector3 origin { get; set; }

    /// <summary>Always of length one (zero for a zero direction).</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = value.normalized;
    }

    /// <summary>
    /// A negative distance gives a point behind the origin; with a zero direction the origin comes
    /// back.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public readonly bool Equals(Ray other) => origin.Equals(other.origin) && _direction.Equals(other._direction);
    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(origin, _direction);
    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
