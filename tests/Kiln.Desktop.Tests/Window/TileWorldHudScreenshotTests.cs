using KilnEngine;
using KilnEngine.Rendering;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// The tile-world sample's screen furniture in a real window: the minimap in the top-left corner
/// (200x150 px, 5 px a cell, its lower-left corner at (10, 380) with y up) shows the whole map and
/// sends the walker, and with it the camera, where it is tapped; the radar chart in the bottom-right
/// panel (centre (850, 85), radius 90) draws its frame and its filled, outlined data.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TileWorldHudScreenshotTests
{
    private static readonly Vector2 MinimapCorner = new(10f, 380f);
    private static readonly Vector2 RadarCentre = new(850f, 85f);

    [DisplayFact]
    public void The_minimap_shows_the_map_and_a_tap_on_it_moves_the_walker_and_the_camera_there()
    {
        Display.Require();
        var scene = new InProcessScene("tile-world", "assets_media_samples_tileworld.kiln3d");
        InProcessScene.Frames(0.2f);
        // Cell (34, 20), floor in the north-east room.
        InProcessScene.Click(OnMinimap(34.5f, 20.5f));
        InProcessScene.Frames(1.5f);

        var walker = GameObject.Find("Walker")!.transform.position;
        var camera = Camera.main!.transform.position;
        Assert.Equal(34.5f, walker.x, 1);
        Assert.Equal(20.5f, walker.y, 1);
        Assert.Equal(walker.x, camera.x, 1);
        Assert.Equal(walker.y, camera.y, 1);
        Assert.Contains("Walker travels to (34.5, 20.5)", scene.Log.ToString(), StringComparison.Ordinal);
        scene.Capture();

        // The big pond (cells 33-37, 12-16) and the floor of the start room, drawn small.
        AssertWater(scene.At(OnMinimap(35.5f, 14.5f).x, OnMinimap(35.5f, 14.5f).y), "pond on the minimap");
        AssertFloor(scene.At(OnMinimap(2.5f, 1.5f).x, OnMinimap(2.5f, 1.5f).y), "floor on the minimap");
        // The main view is centred on the walker where it arrived.
        var body = scene.At(480f, 272f);
        Assert.True(body.B > 180 && body.R < 100, $"walker's body in the middle of the window: {body}");
        scene.AssertCleanLog();
    }

    [DisplayFact]
    public void The_radar_chart_draws_its_filled_data_over_its_frame()
    {
        Display.Require();
        var scene = new InProcessScene("tile-world", "assets_media_samples_tileworld.kiln3d");
        InProcessScene.Frames(0.1f);
        scene.Capture();

        // Between axis 0 (value 9 of 10) and axis 4 (7 of 10): inside the half-opaque orange band.
        var band = scene.At(RadarCentre.x + 10f, RadarCentre.y + 40f);
        Assert.True(band.R > 120 && band.R > band.B + 60, $"radar band: {band}");
        // The outline of entry 0's outer edge, halfway from axis 0 (9 of 10) to axis 1 (6 of 10).
        var edge = Brightest(scene, RadarCentre + (Point(0, 81f) + Point(1, 54f)) / 2f);
        Assert.True(edge.R > 200 && edge.G > 120, $"radar outline of entry 0: {edge}");
        // Outside the data, inside the panel: the dark panel with the grey outer ring's corner far off.
        var corner = scene.At(RadarCentre.x - 85f, RadarCentre.y - 85f);
        Assert.True(corner.R < 60 && corner.G < 60, $"radar panel corner: {corner}");
        // The outer ruling, halfway between the ends of axes 2 and 3, where no data reaches.
        var ring = Brightest(scene, RadarCentre + (Point(2, 90f) + Point(3, 90f)) / 2f);
        Assert.True(ring.R > 90 && ring.B > 110 && Math.Abs(ring.R - ring.B) < 40, $"outer ring between axes 2 and 3: {ring}");
        scene.AssertCleanLog();
    }

    /// <summary>Axis k of five (0 straight up, counter-clockwise) at a distance from the centre.</summary>
    private static Vector2 Point(int axis, float distance)
    {
        float angle = float.Pi / 2f + axis * 2f * float.Pi / 5f;
        return new Vector2(distance * float.Cos(angle), distance * float.Sin(angle));
    }

    /// <summary>The brightest pixel within two pixels of a point: lines two pixels wide are found wherever they fall.</summary>
    private static (byte R, byte G, byte B) Brightest(InProcessScene scene, Vector2 point)
    {
        (byte R, byte G, byte B) best = default;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = scene.At(point.x + dx, point.y + dy);
                if (c.R + c.G + c.B > best.R + best.G + best.B) { best = c; }
            }
        }
        return best;
    }

    private static Vector2 OnMinimap(float worldX, float worldY) => MinimapCorner + new Vector2(worldX * 5f, worldY * 5f);

    private static void AssertWater((byte R, byte G, byte B) c, string what) =>
        Assert.True(c.B > c.R + 60 && c.B > c.G, $"{what}: expected water, got {c}");

    private static void AssertFloor((byte R, byte G, byte B) c, string what) =>
        Assert.True(c.G > c.R + 30 && c.G > c.B + 30, $"{what}: expected floor, got {c}");
}
