/*
 * Checks that a SkinnedMeshImage turns the mesh, bones and material of the SkinnedMeshRenderer on
 * the same object into UI geometry. The constructor prepares one object with a renderer and two
 * bones; a test then assigns a mesh built with Mesh and Weights, adds the image and reads what
 * Fill returns. A fill that fails does not throw into the test: it leaves an empty mesh and a text
 * in the world's log, so the tests search that log.
 */
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class SkinnedMeshImageTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so this reset of the engine comes before the
    /// objects below are created; moved after them, it would reset the engine they already live in.
    /// </summary>
    private readonly SceneTestWorld _world = new();
    private readonly GameObject _object = new("Skin", typeof(RectTransform));
    private readonly SkinnedMeshRenderer _renderer;
    private readonly Transform _bone0 = new GameObject("Bone 0").transform;
    private readonly Transform _bone1 = new GameObject("Bone 1").transform;

    public SkinnedMeshImageTests()
    {
        _renderer = _object.AddComponent<SkinnedMeshRenderer>();
        _renderer.bones = [_bone0, _bone1];
        _renderer.sharedMaterials = [new Material(Shader.UIDefault) { Name = "skin" }];
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_pose_is_baked_from_all_four_weights_as_stored_then_brought_into_the_renderer_s_space()
    {
        _bone1.position = new Vector3(10f, 0f, 0f);
        _object.transform.position = new Vector3(5f, 0f, 0f);
        // Vertex 0 names bone 0 in two slots and its weights reach only 0.5. They are used as
        // stored: scaled up to a sum of 1, the vertex would land at (-3, 4, 0) instead.
        _renderer.sharedMesh = Mesh(
            [new(2f, 4f, 0f), new(1f, 1f, 0f), new(0f, 2f, 0f)],
            [Weights(0, 0.25f, 0, 0.25f), Weights(1, 1f, 0, 0f), Weights(0, 0.5f, 1, 0.5f)],
            [0, 1, 2]);
        var image = _object.AddComponent<SkinnedMeshImage>();
        var mesh = Fill(image);

        // Vertex 0: half its place (weights 0.25 + 0.25), less the object's 5. Vertex 1: moved with
        // bone 1 by 10. Vertex 2: half at its place, half moved by 10.
        Assert.Equal([new(-4f, 2f, 0f), new(6f, 1f, 0f), new(0f, 2f, 0f)], mesh.Vertices.Select(v => v.position));
        Assert.All(mesh.Vertices, v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
        // Mesh gives vertex i the uv (i * 0.5, i * 0.25), so vertex 1 carries (0.5, 0.25).
        Assert.Equal(new Vector4(0.5f, 0.25f, 0f, 0f), mesh.Vertices[1].uv0);
        Assert.Equal([0, 1, 2], mesh.Indices);
        Assert.False(_renderer.enabled);
        Assert.Same(_renderer, image.mesh);
        Assert.Equal("skin", image.material!.Name);
    }

    [Theory]
    [InlineData(6, 2, 0)]
    [InlineData(7, 2, 1)]
    [InlineData(8, 2, 2)]
    public void A_triangle_list_that_ends_inside_a_triangle_logs_once_per_start_left_over(int entries, int triangles, int errors)
    {
        // Nine indices are cut to the wanted count: 7 leave one index over after two triangles, 8
        // leave two. Each index left over logs one error, and only whole triangles reach the
        // output.
        _renderer.sharedMesh = Mesh(
            [Vector3.zero, Vector3.one, Vector3.up],
            [Weights(0, 1f, 0, 0f), Weights(0, 1f, 0, 0f), Weights(0, 1f, 0, 0f)],
            [.. Enumerable.Repeat(new[] { 0, 1, 2 }, 3).SelectMany(t => t).Take(entries)]);
        var image = _object.AddComponent<SkinnedMeshImage>();
        Assert.Equal(triangles * 3, Fill(image).Indices.Length);
        Fill(image);
        // Each of the two fills reports the leftovers anew, so 8 entries give 2 * 2 = 4 messages.
        Assert.Equal(2 * errors, Count(_world.Log.ToString(), "[Error] The triangle list of"));
    }

    [Fact]
    public void The_renderer_stays_off_after_the_graphic_is_disabled_and_the_texture_is_the_scene_s()
    {
        _renderer.sharedMesh = Mesh([Vector3.zero], [Weights(0, 1f, 0, 0f)], []);
        var image = _object.AddComponent<SkinnedMeshImage>();
        var texture = new Texture2D(2, 2);
        image.texture = texture;
        Fill(image);
        image.enabled = false;
        Assert.False(_renderer.enabled);
        Assert.Same(texture, image.mainTexture);
    }

    [Fact]
    public void Without_a_renderer_the_fill_fails_and_draws_nothing_and_a_bad_bone_fails_the_fill()
    {
        var bare = new GameObject("Bare", typeof(RectTransform)).AddComponent<SkinnedMeshImage>();
        Assert.Empty(Fill(bare).Vertices);
        Assert.Contains("has no skinned mesh renderer", _world.Log.ToString(), StringComparison.Ordinal);

        // Bone index 5 lies outside the two bones set in the constructor, so baking the vertex
        // throws; the exception ends up in the log.
        _renderer.sharedMesh = Mesh([Vector3.zero], [Weights(5, 1f, 0, 0f)], []);
        var image = _object.AddComponent<SkinnedMeshImage>();
        Assert.Empty(Fill(image).Vertices);
        Assert.Contains("IndexOutOfRangeException", _world.Log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_renderer_destroyed_since_the_last_fill_is_no_error()
    {
        _renderer.sharedMesh = Mesh([Vector3.zero], [Weights(0, 1f, 0, 0f)], []);
        var image = _object.AddComponent<SkinnedMeshImage>();
        Fill(image);
        // The renderer has to be gone before the second fill, hence the immediate destruction.
        EngineObject.DestroyImmediate(_renderer);
        Fill(image);
        Assert.DoesNotContain("[Exception]", _world.Log.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Identity bind poses leave a vertex's coordinates unchanged in bone space, so moving a bone
    /// simply shifts its vertices. There is one bind pose for each of the two bones.
    /// </summary>
    private static Mesh Mesh(Vector3[] vertices, BoneWeight[] weights, int[] triangles) => new()
    {
        Name = "body",
        vertices = vertices,
        uv = vertices.Select((_, i) => new Vector2(i * 0.5f, i * 0.25f)).ToArray(),
        triangles = triangles,
        bindposes = [Matrix4x4.identity, Matrix4x4.identity],
        boneWeights = weights,
    };

    private static BoneWeight Weights(int bone0, float weight0, int bone1, float weight1) =>
        new() { boneIndex0 = bone0, weight0 = weight0, boneIndex1 = bone1, weight1 = weight1 };

    /// <summary>
    /// Marking everything dirty first makes the rebuild run in full even when nothing has changed
    /// since the last one, which the tests that fill twice rely on.
    /// </summary>
    private static UIMesh Fill(Graphic graphic)
    {
        graphic.SetAllDirty();
        graphic.Rebuild();
        return graphic.mesh;
    }

    /// <summary>
    /// Splitting at n occurrences gives n + 1 pieces, hence the subtraction; a text without the
    /// part counts 0.
    /// </summary>
    private static int Count(string text, string part) => text.Split(part).Length - 1;
}
