/*
 * Checks the 2D queries: ray casts, point overlaps and rays into the screen. The constructor
 * resets the engine and puts four colliders around the origin, one in each direction, so a ray
 * from the origin picks its target by direction, length and layer mask. Tests add colliders of
 * their own, often far from these four, or change a static query setting and ask again. A hit
 * converts to bool and is false when nothing was met, with a null collider. The last tests cover
 * copied colliders and a polygon outline read from a scene file.
 */
using Kiln.Tests.Shared;
using KilnEngine.Physics2D;
using KilnEngine.Scenes;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Physics2D;

[Collection(WorldCollection.Name)]
public sealed class QueryTests
{
    private const int Water = 8;
    /// <summary>
    /// This mask leaves out the "Ignore Raycast" layer, which is why the box below the origin stays
    /// unseen unless AllLayers is given.
    /// </summary>
    private const int D = Physics2DWorld.DefaultRaycastLayers;

    public QueryTests()
    {
        FreshProcess.Reset();

        // A box to the right, a circle above on layer 8, a triangle to the left, and a box on
        // "Ignore Raycast" below.
        Build.Box("box", 5f, 0f);
        Build.At<CircleCollider2D>("circle", 0f, 5f, Water);
        var triangle = Build.At<PolygonCollider2D>("triangle", -5f, 0f);
        // Points are relative to the object at (-5, 0), so the tip at (1, 0) lies at (-4, 0) in
        // the world and faces the origin.
        triangle.points = [new(0f, -1f), new(1f, 0f), new(0f, 1f)];
        Build.Box("hidden", 0f, -5f, layer: Layers.IgnoreRaycast);
    }

    /// <summary>
    /// The box's near face is at 4.5: a length of 4.4 falls short, while exactly 4.5 still hits, so
    /// the limit is inclusive. The (1, 1) ray passes between the box and the circle.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, float.PositiveInfinity, D, "box", 4.5f, -1f, 0f)]
    [InlineData(0f, 1f, float.PositiveInfinity, D, "circle", 4.5f, 0f, -1f)]
    [InlineData(-1f, 0f, float.PositiveInfinity, D, "triangle", 4f, 0.70710677f, 0f)]
    [InlineData(1f, 0f, 4.4f, D, null, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 4.5f, D, "box", 4.5f, -1f, 0f)]
    [InlineData(0f, 1f, float.PositiveInfinity, ~(1 << Water), null, 0f, 0f, 0f)]
    [InlineData(0f, -1f, float.PositiveInfinity, D, null, 0f, 0f, 0f)]
    [InlineData(0f, -1f, float.PositiveInfinity, Physics2DWorld.AllLayers, "hidden", 4.5f, 0f, 1f)]
    [InlineData(1f, 1f, float.PositiveInfinity, D, null, 0f, 0f, 0f)]
    public void Ray_casts_from_the_origin_meet_the_expected_collider(
        float dx, float dy, float distance, int mask, string? expected, float hitDistance, float nx, float ny)
    {
        var hit = Physics2DWorld.Raycast(Vector2.zero, new Vector2(dx, dy), distance, mask);

        Assert.Equal(expected, hit.collider?.Name);
        if (expected != null)
        {
            Assert.True(hit);
            Assert.Equal(hitDistance, hit.distance, 4);
            if (expected == "triangle")
            {
                // The slanted edge faces right and up or down; the hit is its tip at (-4, 0).
                Assert.Equal(new Vector2(-4f, 0f), hit.point);
            }
            else
            {
                Assert.Equal(new Vector2(nx, ny), hit.normal);
            }
        }
        else
        {
            Assert.False(hit);
        }
    }

    [Fact]
    public void A_ray_starting_inside_hits_at_once_unless_told_not_to()
    {
        var hit = Physics2DWorld.Raycast(new Vector2(5f, 0f), Vector2.right);
        Assert.Equal("box", hit.collider?.Name);
        Assert.Equal(0f, hit.distance);
        // No surface was crossed, so the normal is the reverse of the ray's direction.
        Assert.Equal(Vector2.left, hit.normal);

        Physics2DWorld.queriesStartInColliders = false;
        // The ray starts in the box, which is now skipped, and nothing stands further right.
        Assert.False(Physics2DWorld.Raycast(new Vector2(5f, 0f), Vector2.right));
    }

    [Fact]
    public void Ray_cast_all_lists_hits_nearest_first_and_fraction_follows_the_length()
    {
        Build.Box("near", 2f, 0f);
        var hits = Physics2DWorld.RaycastAll(Vector2.zero, Vector2.right, 10f);
        Assert.Equal(["near", "box"], hits.Select(h => h.collider!.Name));
        // The near box's face is at 1.5, and 1.5 / 10 = 0.15: the fraction is the share of the
        // length asked for.
        Assert.Equal(0.15f, hits[0].fraction, 4);
    }

    [Fact]
    public void Turned_and_scaled_boxes_are_hit_on_their_world_outline()
    {
        var box = Build.Box("turned", 0f, 10f);
        box.transform.rotation = Quaternion.Euler(0f, 0f, 45f);
        box.transform.localScale = new Vector3(2f, 2f, 1f);
        var hit = Physics2DWorld.Raycast(new Vector2(-5f, 10f), Vector2.right);
        Assert.Equal("turned", hit.collider?.Name);
        // The unit box scaled by 2 has sides of 2; turned by 45 degrees its corner reaches half
        // the diagonal, the square root of 2, to the left of x = 0. The ray starts 5 away, so it
        // travels about 3.586.
        Assert.Equal(5f - float.Sqrt(2f), hit.distance, 3);
    }

    [Fact]
    public void Triggers_are_seen_only_while_queries_hit_triggers()
    {
        var trigger = Build.Box("trigger", 0f, 2f);
        trigger.isTrigger = true;
        // The trigger's lower face at 1.5 comes before the circle at 4.5; once triggers are
        // skipped the ray goes on to the circle.
        Assert.Equal("trigger", Physics2DWorld.Raycast(Vector2.zero, Vector2.up).collider?.Name);
        Physics2DWorld.queriesHitTriggers = false;
        Assert.Equal("circle", Physics2DWorld.Raycast(Vector2.zero, Vector2.up).collider?.Name);
    }

    [Fact]
    public void Disabled_and_deactivated_colliders_are_left_out()
    {
        var box = GameObject.Find("box")!.GetComponent<BoxCollider2D>()!;
        box.enabled = false;
        Assert.False(Physics2DWorld.Raycast(Vector2.zero, Vector2.right));
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.Null(Physics2DWorld.OverlapPoint(new Vector2(5f, 0f)));
        box.gameObject.SetActive(true);
        // Activating the object again must bring its collider back to the queries.
        Assert.Equal(box, Physics2DWorld.OverlapPoint(new Vector2(5f, 0f)));
    }

    /// <summary>
    /// Points just inside and just outside each shape. (0.3, 5.3) is 0.42 from the circle's centre,
    /// but (0.4, 5.4) is 0.57 away, beyond the radius of 0.5 though within its bounding square. The
    /// triangle's right side obeys |x| + |y| = 1 in local terms: 0.4 + 0.3 is inside, 0.6 + 0.5
    /// outside. Mask 1 is layer 0 alone, so it leaves out the circle on layer 8.
    /// </summary>
    [Theory]
    [InlineData(5.4f, 0.4f, D, "box")]
    [InlineData(5.6f, 0f, D, null)]
    [InlineData(0.3f, 5.3f, D, "circle")]
    [InlineData(0.4f, 5.4f, D, null)]
    [InlineData(0.3f, 5.3f, 1, null)]
    [InlineData(-4.6f, 0.3f, D, "triangle")]
    [InlineData(-4.4f, 0.5f, D, null)]
    [InlineData(0f, -5f, D, null)]
    public void Overlap_point_finds_the_collider_under_a_point(float x, float y, int mask, string? expected)
    {
        Assert.Equal(expected, Physics2DWorld.OverlapPoint(new Vector2(x, y), mask)?.Name);
    }

    [Fact]
    public void A_concave_polygon_leaves_its_notch_open()
    {
        var l = Build.At<PolygonCollider2D>("L", 20f, 0f);
        l.points = [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)];
        Assert.Equal(l, Physics2DWorld.OverlapPoint(new Vector2(20.5f, 1.5f)));
        // Local (1.5, 1.5) lies in the bounding box but in the notch of the L. The upright arm
        // ends at local x = 1, so the ray to the left travels 0.5.
        Assert.Null(Physics2DWorld.OverlapPoint(new Vector2(21.5f, 1.5f)));
        Assert.Equal(0.5f, Physics2DWorld.Raycast(new Vector2(21.5f, 1.5f), Vector2.left).distance, 4);
    }

    [Theory]
    [InlineData(5.2f, 0.2f, "box")]
    [InlineData(0f, 5.2f, "circle")]
    [InlineData(2f, 2f, null)]
    public void A_ray_into_the_screen_meets_the_collider_under_it(float x, float y, string? expected)
    {
        var hit = Physics2DWorld.GetRayIntersection(new Vector3(x, y, -10f), new Vector3(0f, 0f, 1f));
        Assert.Equal(expected, hit.collider?.Name);
        if (expected != null)
        {
            // The ray starts at z = -10 and the colliders lie in the plane z = 0, so the distance
            // is measured along z.
            Assert.Equal(10f, hit.distance, 4);
            Assert.Equal(new Vector2(x, y), hit.point);
        }
    }

    [Fact]
    public void A_camera_ray_through_a_screen_point_picks_the_collider_under_it()
    {
        // The screen size comes from the engine options, so the engine is reset a second time.
        // With an orthographic size of 1 the 100 pixels of height show 2 units.
        FreshProcess.Reset(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100 });
        var camera = new GameObject("camera").AddComponent<KilnEngine.Rendering.Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.orthographicSize = 1f;
        Build.Box("picked", 1f, 0.5f, 0.5f, 0.5f);

        // One unit is 50 pixels and the origin is pixel (100, 50).
        Assert.Equal("picked", Physics2DWorld.GetRayIntersection(camera.ScreenPointToRay(new Vector3(150f, 75f, 0f))).collider?.Name);
        Assert.False(Physics2DWorld.GetRayIntersection(camera.ScreenPointToRay(new Vector3(100f, 50f, 0f))));
    }

    [Fact]
    public void Bad_rays_hit_nothing()
    {
        // In turn: no direction, a negative length and a length that is not a number. The box
        // stands to the right, so a valid endless ray that way would hit.
        Assert.False(Physics2DWorld.Raycast(Vector2.zero, Vector2.zero));
        Assert.False(Physics2DWorld.Raycast(Vector2.zero, Vector2.right, -1f));
        Assert.False(Physics2DWorld.Raycast(Vector2.zero, Vector2.right, float.NaN));
    }

    [Fact]
    public void Copies_of_a_box_and_a_circle_keep_their_size()
    {
        var original = Build.Box("wide", 0f, 20f, w: 6f, h: 0.5f);
        var copy = EngineObject.Instantiate(original.gameObject);
        copy.transform.position = new Vector3(0f, 30f, 0f);

        Assert.Equal(new Vector2(6f, 0.5f), copy.GetComponent<BoxCollider2D>()!.size);
        // x = 2.9 is just within the copied half width of 3. A copy that fell back to unit size
        // would be missed, and the ray would go on to the original at y = 20. The top is 30 + 0.5
        // / 2 = 30.25.
        var hit = Physics2DWorld.Raycast(new Vector2(2.9f, 35f), Vector2.down);
        Assert.Same(copy.GetComponent<BoxCollider2D>(), hit.collider);
        Assert.Equal(30.25f, hit.point.y, 4);

        var circle = Build.At<CircleCollider2D>("round", 20f, 20f);
        circle.radius = 2f;
        var circleCopy = EngineObject.Instantiate(circle.gameObject);
        circleCopy.transform.position = new Vector3(20f, 30f, 0f);
        Assert.Equal(2f, circleCopy.GetComponent<CircleCollider2D>()!.radius);
        Assert.Equal(32f, Physics2DWorld.Raycast(new Vector2(20f, 35f), Vector2.down).point.y, 4);
    }

    [Fact]
    public void Copies_of_a_polygon_keep_their_own_outline()
    {
        var original = Build.At<PolygonCollider2D>("wedge", 0f, 20f);
        Vector2[] outline = [new(-3f, 0f), new(3f, 0f), new(0f, 1f)];
        original.points = outline;
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<PolygonCollider2D>()!;
        copy.transform.position = new Vector3(0f, 30f, 0f);

        Assert.Equal(outline, copy.points);
        var hit = Physics2DWorld.Raycast(new Vector2(2.5f, 35f), Vector2.down);
        Assert.Same(copy, hit.collider);

        // Giving the copy a new outline must not reach the original, so the two may not share one
        // outline.
        copy.points = [new(-1f, 0f), new(1f, 0f), new(0f, 1f)];
        Assert.Equal(outline, original.points);
    }

    [Fact]
    public void A_scene_file_sets_a_polygon_outline_of_three_points_or_more()
    {
        // Wraps the given JSON in a scene with one polygon collider. The doubled dollar sign lets
        // single braces stand as JSON, while the doubled ones insert the points.
        static SceneDocument Scene(string points) => SceneDocument.ParseScene($$"""
            { "roots": [ { "name": "Ramp", "components": [ { "type": "KilnEngine.Physics2D.PolygonCollider2D",
                "fields": { "points": {{points}} } } ] } ] }
            """, "Ramp.scene");

        var ramp = SceneBuilder.BuildIntoActiveScene(Scene("""[ { "x": 0, "y": 0 }, { "x": 4, "y": 0 }, { "x": 4, "y": 2 } ]"""), null)[0];
        Assert.Equal([new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(4f, 2f)], ramp.GetComponent<PolygonCollider2D>()!.points);

        foreach (var few in new[] { """[ { "x": 0, "y": 0 }, { "x": 4, "y": 0 } ]""", "null" })
        {
            var error = Assert.Throws<DocumentException>(() => SceneBuilder.BuildIntoActiveScene(Scene(few), null));
            // The error must name the document and the path of the field, so that the faulty value
            // can be found in the scene file.
            Assert.Equal(("Ramp.scene", "$.roots[0].components[0].fields.points"), (error.DocumentName, error.JsonPath));
        }
    }
}
