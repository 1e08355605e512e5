using KilnEngine;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;
using KilnEngine.Splines;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The road of the packed "tile-world" sample in a real window: the walker is put beside the road along the top of the
/// map, the camera and the fog follow it, and the road's colour lies along the spline on the floor around it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TileWorldRoadScreenshotTests
{
    private static readonly (byte R, byte G, byte B) Road = (201, 164, 106);

    [DisplayFact]
    public void The_road_is_drawn_along_its_spline()
    {
        Display.Require();
        var scene = new InProcessScene("tile-world", "assets_media_samples_tileworld.kiln3d");
        InProcessScene.Frames(0.1f);
        var walker = GameObject.Find("Walker")!.GetComponent<Rigidbody2D>()!;
        walker.position = new Vector2(12f, 24.5f);
        walker.transform.position = new Vector3(12f, 24.5f, 0);
        InProcessScene.Frames(2f);
        var camera = Camera.main!.transform.position;
        scene.Capture("tile-world-road.png");
        (byte R, byte G, byte B) At(Vector3 world) =>
            scene.At(InProcessScene.Width / 2 + (world.x - camera.x) * 45, InProcessScene.Height / 2 + (world.y - camera.y) * 45);

        var spline = GameObject.Find("Road")!.GetComponent<SplineContainer>()!;
        int onScreen = 0;
        for (float t = 0; t <= 1; t += 0.02f)
        {
            var point = spline.EvaluatePosition(t);
            // Only where the walker's vision has cleared the fog.
            if (Vector3.Distance(point, walker.transform.position) > 6) continue;
            onScreen++;
            Assert.True(SceneShot.IsNear(At(point), Road, 12), $"the road at t = {t:0.00}, {point}: {At(point)}");
        }
        Assert.True(onScreen >= 8, $"{onScreen} road points in view");
        // Beside the road is the floor again.
        var above = spline.EvaluatePosition(0.3f) + new Vector3(0, -1.2f, 0);
        Assert.False(SceneShot.IsNear(At(above), Road, 30), $"off the road at {above}: {At(above)}");
        scene.AssertCleanLog();
    }
}
