/*
 * Exercises three spline tools: SplineInstantiate places copies of a template, SplineRoad builds a
 * mesh and SpawnWithinSplineBounds scatters prefabs inside a loop. Most tests build a spline with
 * NewLine or NewSquare, set the tool's fields, call its update or generate method directly and
 * read back positions or mesh data; two rely on Frame to trigger the placement instead. Writing
 * m_Spacing stores a raw value, while MinSpacing and MaxSpacing pass through checks, and several
 * tests depend on that difference. Positions are rounded to thousandths before they are compared
 * exactly.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Scenes;
using KilnEngine.Splines;
using PRYM.Graphics.Splines;
using AlignAxis = PRYM.Graphics.Splines.SplineInstantiate.AlignAxis;
using Method = PRYM.Graphics.Splines.SplineInstantiate.Method;

namespace Game.Tests.Splines;

/// <summary>Splines in the xy plane of the map (up towards the viewer): a straight one from (0, 0) to (10, 0), a square loop.</summary>
public sealed class SplineToolsTests : GameWorldTest
{
    /// <summary>
    /// A spacing distance has its min raised to 0.1 and its max raised to the min: (3, 1) becomes
    /// (3, 3) and (0.05, 0.01) becomes (0.1, 0.1). A max that is not a number takes the min there,
    /// but is kept for a linear distance.
    /// </summary>
    [Theory]
    [InlineData(Method.SpacingDistance, 0f, 5f, 0.1f, 5f)]
    [InlineData(Method.SpacingDistance, 3f, 1f, 3f, 3f)]
    [InlineData(Method.SpacingDistance, 2f, float.NaN, 2f, 2f)]
    [InlineData(Method.SpacingDistance, 0.05f, 0.01f, 0.1f, 0.1f)]
    [InlineData(Method.InstanceCount, 4f, 2f, 4f, 4f)]
    [InlineData(Method.LinearDistance, 2f, 7f, 2f, 2f)]
    [InlineData(Method.LinearDistance, 2f, float.NaN, 2f, float.NaN)]
    public void Spacing_is_validated_by_mode(Method method, float min, float max, float expectedMin, float expectedMax)
    {
        var tool = NewLine().gameObject.AddComponent<SplineInstantiate>();
        tool.InstantiateMethod = method;
        // Written straight to the field, so that OnEditorValidate is what has to correct it.
        tool.m_Spacing = new Vector2(min, max);

        tool.OnEditorValidate();

        Assert.Equal(expectedMin, tool.MinSpacing);
        // Assert.Equal compares floats with Equals, under which NaN equals NaN, so the last row
        // can pass.
        Assert.Equal(expectedMax, tool.MaxSpacing);
    }

    [Fact]
    public void The_setters_store_at_least_the_least_spacing_and_keep_max_over_min()
    {
        var tool = NewLine().gameObject.AddComponent<SplineInstantiate>();

        tool.MinSpacing = 0;
        Assert.Equal(0.1f, tool.MinSpacing);
        tool.MinSpacing = 3;
        // A max of 2 under a min of 3 is stored as 3.
        tool.MaxSpacing = 2;
        Assert.Equal((3f, 3f), (tool.MinSpacing, tool.MaxSpacing));
    }

    /// <summary>
    /// A clash counts in either direction: Y and negative Y both clash with an up axis of Y. The
    /// axis after Z is negative X, so the sign can change with the step. The last row has no clash
    /// and keeps what was asked.
    /// </summary>
    [Theory]
    [InlineData(AlignAxis.YAxis, AlignAxis.YAxis, AlignAxis.ZAxis)]
    [InlineData(AlignAxis.YAxis, AlignAxis.NegativeYAxis, AlignAxis.NegativeZAxis)]
    [InlineData(AlignAxis.NegativeZAxis, AlignAxis.ZAxis, AlignAxis.NegativeXAxis)]
    [InlineData(AlignAxis.YAxis, AlignAxis.XAxis, AlignAxis.XAxis)]
    public void A_forward_axis_along_the_up_axis_moves_to_the_next(AlignAxis up, AlignAxis asked, AlignAxis expected)
    {
        var tool = NewLine().gameObject.AddComponent<SplineInstantiate>();
        tool.UpAxis = up;

        tool.ForwardAxis = asked;

        Assert.Equal(expected, tool.ForwardAxis);
    }

    /// <summary>
    /// With two or more, the gap is the length over count - 1: a count of 3 on 10 units gives 10 /
    /// 2 = 5, a count of 5 gives 2.5. A single instance goes to the middle, and a count below one
    /// places nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, new float[] { 5 })]
    [InlineData(0.5f, new float[0])]
    [InlineData(3f, new float[] { 0, 5, 10 })]
    [InlineData(5f, new float[] { 0, 2.5f, 5, 7.5f, 10 })]
    public void A_count_places_instances_evenly_from_end_to_end(float count, float[] xs)
    {
        var tool = NewTool(Method.InstanceCount, count);

        tool.UpdateInstances();

        Assert.Equal(xs, tool.instances.Select(i => Round(i.transform.position.x)).ToArray());
        Assert.All(tool.instances, i => Assert.True(i.HideFlags.HasFlag(HideFlags.HideInHierarchy)));
    }

    [Fact]
    public void A_spacing_distance_places_one_every_spacing_and_drops_the_ones_left_over()
    {
        var tool = NewTool(Method.SpacingDistance, 2);
        tool.UpdateInstances();
        Assert.Equal(new float[] { 0, 2, 4, 6, 8, 10 }, tool.instances.Select(i => Round(i.transform.position.x)).ToArray());

        tool.m_Spacing = new Vector2(4, 4);
        tool.UpdateInstances();

        // The next place would be 12, past the end at 10.
        Assert.Equal(new float[] { 0, 4, 8 }, tool.instances.Select(i => Round(i.transform.position.x)).ToArray());
        // The child count shows that the three surplus objects left the hierarchy too, not just
        // the list.
        Assert.Equal(3, tool.transform.childCount);
    }

    [Fact]
    public void The_template_is_turned_so_that_its_axes_follow_the_spline()
    {
        var tool = NewTool(Method.InstanceCount, 2);

        tool.UpdateInstances();

        // Forward (z) along the tangent (+x), up (y) along the spline's up (towards the viewer, -z).
        var instance = tool.instances[0].transform;
        Assert.Equal(new Vector3(1, 0, 0), Rounded(instance.forward));
        Assert.Equal(new Vector3(0, 0, -1), Rounded(instance.up));
    }

    [Fact]
    public void An_item_without_a_template_stops_the_update_and_keeps_what_was_placed()
    {
        var tool = NewTool(Method.SpacingDistance, 2);
        tool.UpdateInstances();
        tool.m_ItemsToInstantiate[0].Prefab = null;

        tool.UpdateInstances();

        // The six from the first update, at 0 to 10 in steps of 2, are neither cleared nor added
        // to.
        Assert.Equal(6, tool.instances.Count);
    }

    /// <summary>
    /// Each row gives a label, the method, the stored (min, max) and the spline's length. With no
    /// length, or a step of 0 or less, a placement makes no headway towards its end, so these are
    /// the inputs that could run on forever.
    /// </summary>
    public static TheoryData<string, Method, Vector2, float> RunawayPlacements => new()
    {
        { "a count of one on a spline of no length", Method.InstanceCount, new(1, 1), 0 },
        { "a count of three on a spline of no length", Method.InstanceCount, new(3, 3), 0 },
        { "a spacing on a spline of no length", Method.SpacingDistance, new(2, 2), 0 },
        { "a straight distance on a spline of no length", Method.LinearDistance, new(2, 2), 0 },
        { "a stored spacing of 0", Method.SpacingDistance, new(0, 0), 10 },
        { "a stored spacing below 0", Method.SpacingDistance, new(-1, -3), 10 },
        { "a stored spacing of 0 to not a number", Method.SpacingDistance, new(0, float.NaN), 10 },
    };

    [Theory]
    [MemberData(nameof(RunawayPlacements))]
    public void A_spline_of_no_length_places_nothing_and_a_stored_spacing_is_checked_where_it_is_used(
        string name, Method method, Vector2 stored, float length)
    {
        // The name only labels the row in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        var tool = NewTool(method, 1, length);
        // The guard is copied with the template. When a copy finds 1000 instances it clears the
        // Prefab, which stops the update, so a runaway fails the count check below instead of
        // hanging the run. On the template itself it does nothing, as that has no parent.
        tool.m_ItemsToInstantiate[0].Prefab!.AddComponent<RunawayGuard>();
        tool.m_Spacing = stored;
        // The second tool gets the same numbers through the checking setters. Both must then place
        // alike, which shows that the update corrects a raw stored value in the same way: a stored
        // 0 is used as 0.1, about a hundred instances on 10 units.
        var checkedTool = NewTool(method, 1, length);
        checkedTool.m_ItemsToInstantiate[0].Prefab!.AddComponent<RunawayGuard>();
        (checkedTool.MinSpacing, checkedTool.MaxSpacing) = (stored.x, stored.y);

        tool.UpdateInstances();
        checkedTool.UpdateInstances();

        Assert.True(tool.instances.Count < RunawayGuard.Limit, $"{tool.instances.Count} instances");
        if (length == 0) Assert.Empty(tool.instances);
        else Assert.Equal(checkedTool.instances.Select(i => i.transform.position), tool.instances.Select(i => i.transform.position));
    }

    [Fact]
    public void The_first_knot_added_to_an_empty_spline_places_nothing_until_the_spline_has_a_length()
    {
        var container = new GameObject("spline").AddComponent<SplineContainer>();
        var tool = container.gameObject.AddComponent<SplineInstantiate>();
        tool.Spline = container;
        // The guard turns an endless placement into a failed assertion here as well.
        var template = new GameObject("post", typeof(RunawayGuard));
        tool.m_ItemsToInstantiate.Add(new SplineInstantiate.InstantiableItem { Prefab = template });
        tool.InstantiateMethod = Method.InstanceCount;

        // One knot gives a spline without length. UpdateInstances is not called in this test; the
        // tool has to notice the change during Frame.
        container.Spline.Add(new BezierKnot(Vector3.zero, Vector3.zero, Vector3.zero));
        Frame();
        Assert.Empty(tool.instances);

        container.Spline.Add(new BezierKnot(new Vector3(4, 0, 0), Vector3.zero, Vector3.zero));
        Frame();
        // The spacing was left at its default, which acts as a count of one here: a single
        // instance in the middle of 4 units.
        Assert.Equal([2f], tool.instances.Select(i => Round(i.transform.position.x)));
    }

    [Fact]
    public void A_spline_built_from_a_scene_places_its_instances_once_at_start()
    {
        // The m_Method value 0 selects placement by count, so a spacing of 3 means three
        // instances, at 0, 5 and 10, not one every 3 units. The refs name other objects in the
        // same scene.
        const string scene = """
            { "roots": [
              { "name": "post", "active": true, "components": [] },
              { "name": "fence", "components": [
                { "type": "KilnEngine.Splines.SplineContainer", "fields": { "knots": [
                  { "position": { "x": 0, "y": 0, "z": 0 }, "tangentIn": { "x": 0, "y": 0, "z": 0 }, "tangentOut": { "x": 0, "y": 0, "z": 0 } },
                  { "position": { "x": 10, "y": 0, "z": 0 }, "tangentIn": { "x": 0, "y": 0, "z": 0 }, "tangentOut": { "x": 0, "y": 0, "z": 0 } } ] } },
                { "type": "PRYM.Graphics.Splines.SplineInstantiate", "fields": {
                  "m_Spline": { "ref": "fence" },
                  "m_Method": 0, "m_Spacing": { "x": 3, "y": 3 },
                  "m_ItemsToInstantiate": [ { "Prefab": { "ref": "post" }, "Probability": 1 } ] } } ] } ] }
            """;
        SceneManager.RegisterScene(0, "fence", () => SceneBuilder.BuildIntoActiveScene(SceneDocument.ParseScene(scene, "fence.json"), null));
        SceneManager.LoadSceneNow(0);
        Frame();
        // A further frame would show up any second placement as extra instances.
        Frame();

        var tool = GameObject.Find("fence")!.GetComponent<SplineInstantiate>()!;
        Assert.Equal([0f, 5f, 10f], tool.instances.Select(i => Round(i.transform.position.x)));
        Assert.Empty(Logged.Of(LogType.Error));
    }

    /// <summary>
    /// The gaps, such as 10 / 12 on the line or 16 / 9 on the loop, have no exact float value, so
    /// these counts test that rounding neither loses the last instance nor adds one.
    /// </summary>
    [Theory]
    [InlineData(false, 13)]
    [InlineData(false, 24)]
    [InlineData(false, 31)]
    [InlineData(true, 9)]
    [InlineData(true, 13)]
    [InlineData(true, 17)]
    [InlineData(true, 23)]
    public void A_count_places_its_number_end_to_end_and_a_loop_one_more_on_its_joint(bool loop, int count)
    {
        var spline = loop ? NewSquare() : NewLine();
        var tool = spline.gameObject.AddComponent<SplineInstantiate>();
        tool.Spline = spline;
        tool.m_ItemsToInstantiate.Add(new SplineInstantiate.InstantiableItem { Prefab = new GameObject("post") });
        tool.InstantiateMethod = Method.InstanceCount;
        tool.m_Spacing = new Vector2(count, count);

        tool.UpdateInstances();

        // A loop divides its 16 units by the count itself, not by count - 1, so the first and the
        // extra last instance share the joint: a count of 9 gives 10 instances.
        Assert.Equal(loop ? count + 1 : count, tool.instances.Count);
        Assert.Equal(loop ? Vector3.zero : new Vector3(10, 0, 0), Rounded(tool.instances[^1].transform.position));
    }

    [Fact]
    public void A_road_has_two_vertices_a_step_and_two_triangles_between_steps()
    {
        var road = NewLine(length: 3).gameObject.AddComponent<SplineRoad>();
        road.m_SegmentsPerMeter = 2;

        road.Generate();

        var mesh = road.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(road.m_Mesh, mesh);
        var vertices = mesh.vertices;
        // 3 units at 2 segments each make 6 steps, with two vertices apiece.
        Assert.Equal(12, vertices.Length);
        // Six steps over three units: at 0, 0.6, ... 3; each side one unit out across the road.
        Assert.Equal(new Vector3(0, 1, 0), Rounded(vertices[0]));
        Assert.Equal(new Vector3(0, -1, 0), Rounded(vertices[1]));
        Assert.Equal(new Vector3(3, 1, 0), Rounded(vertices[10]));
        // The first coordinate runs across the road, the second along it from 0 to 1.
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0)], mesh.uv.Take(2).ToArray());
        Assert.Equal(new Vector2(1, 1), mesh.uv[11]);
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.up, n));
        // Step k owns vertices 2k and 2k + 1. Between steps 0 and 1 the triangles are (2, 1, 0)
        // and (2, 3, 1); five gaps give 30 indices.
        int[] expected = [.. Enumerable.Range(0, 5).SelectMany(k => new[] { 2 * k + 2, 2 * k + 1, 2 * k, 2 * k + 2, 2 * k + 3, 2 * k + 1 })];
        Assert.Equal(expected, mesh.triangles);
    }

    [Fact]
    public void A_closed_road_joins_its_last_pair_to_the_first_and_widths_come_from_the_extra_data()
    {
        var container = NewSquare();
        container.extraData.Add(new SplineDataPoint { t = 0, value = 0.25f });
        container.extraData.Add(new SplineDataPoint { t = 1, value = 0.25f });
        var road = container.gameObject.AddComponent<SplineRoad>();
        // The extra data supplies the widths only with this flag set.
        road.isUseExternalData = true;

        road.Generate();

        var mesh = road.m_Mesh!;
        int n = mesh.vertexCount / 2;
        Assert.Equal(16, n);
        // A closed road has as many gaps as steps, so 6 indices for each of n; an open one has n -
        // 1 gaps.
        Assert.Equal(6 * n, mesh.triangles.Length);
        // The same pattern as between other steps, with the following pair wrapped round to
        // vertices 0 and 1. For n = 16 it reads 0, 31, 30, 0, 1, 31.
        Assert.Equal(new[] { 0, 2 * n - 1, 2 * n - 2, 0, 1, 2 * n - 1 }, mesh.triangles[^6..]);
        var v = mesh.vertices;
        // The value is a half width: 0.25 to each side puts the two edges 0.5 apart.
        Assert.Equal(0.5f, Vector3.Distance(v[0], v[1]), 3);
    }

    /// <summary>
    /// A density of -1 stands for no mesh at all. In the second row 20 is cut to 10, and 3 units at
    /// 10 give 30 steps, so 60 vertices.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, -1)]
    [InlineData(3f, 20, 10)]
    public void A_short_spline_builds_no_road_and_the_density_is_at_most_10(float length, int asked, int density)
    {
        var road = NewLine(length).gameObject.AddComponent<SplineRoad>();
        road.m_SegmentsPerMeter = asked;

        road.Generate();

        if (density < 0) Assert.Null(road.m_Mesh);
        else Assert.Equal((density, 60), (road.SegmentsPerMeter, road.m_Mesh!.vertexCount));
    }

    [Fact]
    public void A_road_without_a_spline_says_so()
    {
        // The object carries no SplineContainer, so Generate has to log the error and leave the
        // mesh unset.
        var road = new GameObject("road").AddComponent<SplineRoad>();

        road.Generate();

        Assert.Contains(SplineRoad.MissingSpline, Logged.Of(LogType.Error));
        Assert.Null(road.m_Mesh);
    }

    [Fact]
    public void Scattering_inside_a_loop_keeps_every_spawn_inside_and_repeats_with_the_seed()
    {
        var container = NewSquare();
        var spawner = container.gameObject.AddComponent<SpawnWithinSplineBounds>();
        spawner.m_Spline = container;
        spawner.m_SpawnContainer = new GameObject("spawned").transform;
        spawner.m_Prefabs = [new GameObject("tree")];
        spawner.m_SpawnSpacing = 0.5f;
        spawner.m_RandomSeed = 7;
        spawner.m_MaxIterations = 4;

        spawner.GenerateSpawnResult();
        // Taken as values before the second run, which works on the same container.
        var first = Positions(spawner.m_SpawnContainer);
        spawner.GenerateSpawnResult();

        Assert.True(first.Length > 16, $"{first.Length} spawned");
        Assert.All(first, p => Assert.True(p.x >= -0.01f && p.x <= 4.01f && p.y >= -0.01f && p.y <= 4.01f, $"{p} is outside the loop"));
        // Spawns along the sides alone would pass the check above, so at least one must lie more
        // than 0.3 inside.
        Assert.Contains(first, p => p.x > 0.3f && p.x < 3.7f && p.y > 0.3f && p.y < 3.7f);
        // Equality covers number and order too, so the second run must replace the first one's
        // spawns and not add to them.
        Assert.Equal(first, Positions(spawner.m_SpawnContainer));
    }

    private static Vector3[] Positions(Transform container) =>
        [.. Enumerable.Range(0, container.childCount).Select(i => Rounded(container.GetChild(i).position))];

    /// <summary>
    /// Puts the tool on the line's own object with one template. The same number serves as min and
    /// max, which fixes the spacing, and it is stored raw, so a test can pass values that the
    /// setters would change.
    /// </summary>
    private SplineInstantiate NewTool(Method method, float spacing, float length = 10)
    {
        var line = NewLine(length);
        var tool = line.gameObject.AddComponent<SplineInstantiate>();
        tool.Spline = line;
        var template = new GameObject("post");
        tool.m_ItemsToInstantiate.Add(new SplineInstantiate.InstantiableItem { Prefab = template, Probability = 1 });
        tool.InstantiateMethod = method;
        tool.m_Spacing = new Vector2(spacing, spacing);
        return tool;
    }

    private static SplineContainer NewLine(float length = 10)
    {
        var container = new GameObject("spline").AddComponent<SplineContainer>();
        // Handles of a third of the length put the control points at 0, L/3, 2L/3 and L, so x
        // grows evenly with the curve parameter. A length of 0 puts both knots on the origin.
        var handle = new Vector3(length / 3, 0, 0);
        container.Spline = new Spline([new BezierKnot(Vector3.zero, -handle, handle), new BezierKnot(new Vector3(length, 0, 0), -handle, handle)]);
        return container;
    }

    /// <summary>A 4x4 square loop from (0, 0), its sides straight.</summary>
    private static SplineContainer NewSquare()
    {
        var container = new GameObject("loop").AddComponent<SplineContainer>();
        Vector3[] corners = [new(0, 0, 0), new(4, 0, 0), new(4, 4, 0), new(0, 4, 0)];
        // Closing the spline adds the fourth side, back to (0, 0), for a perimeter of 16.
        container.Spline = new Spline(corners.Select(c => new BezierKnot(c, Vector3.zero, Vector3.zero)), closed: true);
        return container;
    }

    /// <summary>
    /// Keeps three decimals, so that small float errors do not break exact comparisons.
    /// </summary>
    private static float Round(float v) => float.Round(v * 1000) / 1000;

    private static Vector3 Rounded(Vector3 v) => new(Round(v.x), Round(v.y), Round(v.z));

    /// <summary>
    /// Every row asks for more than MaxInstances: 0.1 along 3000 would need about 30,000, while the
    /// loop row exceeds the bound by just the one extra on its joint.
    /// </summary>
    public static TheoryData<string, Method, float, float, bool> PlacementsPastTheBound => new()
    {
        { "a spacing of 0.1 along 3000", Method.SpacingDistance, 0.1f, 3000, false },
        { "a straight distance of 1 along 20000", Method.LinearDistance, 1, 20_000, false },
        { "a count of 20000", Method.InstanceCount, 20_000, 10, false },
        { "a count on a loop, one more on its joint", Method.InstanceCount, SplineInstantiate.MaxInstances, 16, true },
    };

    [Theory]
    [MemberData(nameof(PlacementsPastTheBound))]
    public void A_placement_past_the_bound_stops_at_it_and_says_why_once(string name, Method method, float spacing, float length, bool loop)
    {
        _ = name;
        var tool = NewTool(method, spacing, length);
        // Only the spline reference changes; the tool and its instances stay on the straight
        // line's object.
        if (loop) tool.Spline = NewSquare();

        tool.UpdateInstances();
        // The repeat must neither pile up children nor log the warning again.
        tool.UpdateInstances();

        Assert.Equal(SplineInstantiate.MaxInstances, tool.instances.Count);
        Assert.Equal(SplineInstantiate.MaxInstances, tool.transform.childCount);
        Assert.Equal([SplineInstantiate.BoundReason], Logged.Of(LogType.Warning));
        // A count keeps reaching from end to end.
        if (method == Method.InstanceCount) Assert.Equal(loop ? Vector3.zero : new Vector3(length, 0, 0), Rounded(tool.instances[^1].transform.position));
    }

    [Theory]
    [InlineData(1e5f)]
    [InlineData(1e7f)]
    public async Task Straight_distances_along_a_very_long_spline_end(float length)
    {
        // Three whole steps and half a step fit, so instances stand at 0, 1, 2 and 3 steps. The
        // spare half keeps rounding from changing the count.
        var tool = NewTool(Method.LinearDistance, length / 3.5f, length);

        // A guard against a hang only: the placement takes well under a second.
        await Task.Run(tool.UpdateInstances).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(4, tool.instances.Count);
        // The tolerance grows with the length, a thousandth of it, because floats near 1e7 are a
        // whole unit apart.
        Assert.Equal(length * 3 / 3.5f, tool.instances[^1].transform.position.x, length * 1e-3f);
    }
}
