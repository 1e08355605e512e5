/*
 * Loads the packed sample headless, steps one frame, then compares the road's mesh with the spline
 * on the same object: the number of cross-sections, their centres and width, the triangle count
 * and the shader.
 */
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Splines;

namespace KilnPlayer.Tests.Samples;

/// <summary>The road of the packed "tile-world" sample: a spline along the top of the map, lofted into a mesh at start.</summary>
[Collection(EngineCollection.Name)]
public sealed class TileWorldRoadTests : IDisposable
{
    private readonly HeadlessSample _sample = new("tile-world");

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void The_road_follows_its_spline_with_its_width_on_both_sides_and_draws_in_the_road_material()
    {
        Engine.Step(1f / 60f);

        var road = GameObject.Find("Road")!;
        var spline = road.GetComponent<SplineContainer>()!;
        var mesh = road.GetComponent<MeshFilter>()!.sharedMesh!;
        // Each cross-section is two neighbouring vertices, one per side, so step i owns vertices
        // 2i and 2i + 1.
        int steps = mesh.vertexCount / 2;
        Assert.Equal((int)(spline.CalculateLength() * 2), steps);
        var vertices = mesh.vertices;
        for (int i = 0; i < steps; i += 7)
        {
            // Dividing by steps - 1 puts the last step exactly at 1; with 5 steps, step 1 lies at
            // 0.25.
            var centre = spline.EvaluatePosition(i / (float)(steps - 1));
            var middle = (vertices[2 * i] + vertices[2 * i + 1]) * 0.5f;
            Assert.True(Vector3.Distance(centre, middle) < 0.001f, $"step {i}: the road's middle {middle} is off the spline at {centre}");
            Assert.Equal(0.9f, Vector3.Distance(vertices[2 * i], vertices[2 * i + 1]), 3);
        }
        // Two neighbouring steps bound a quad of two triangles, so 5 steps give 4 quads and 24
        // indices.
        Assert.Equal(6 * (steps - 1), mesh.triangles.Length);
        Assert.Equal("Sprites/Default", road.GetComponent<MeshRenderer>()!.sharedMaterial!.shader.name);
    }
}
