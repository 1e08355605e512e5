namespace KilnEngine;

/// <summary>The built-in shapes <see cref="GameObject.CreatePrimitive"/> makes.</summary>
public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}
