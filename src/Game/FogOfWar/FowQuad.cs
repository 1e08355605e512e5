using KilnEngine;
using KilnEngine.Rendering;

namespace Fow;

/// <summary>The unit quad the camera fog draws its passes on, centred on its object.</summary>
internal static class FowQuad
{
    public static Mesh Create() => new()
    {
        Name = "FowQuad",
        vertices = [new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f)],
        uv = [new(0f, 0f), new(0f, 1f), new(1f, 0f), new(1f, 1f)],
        triangles = [0, 1, 3, 3, 2, 0],
    };
}
