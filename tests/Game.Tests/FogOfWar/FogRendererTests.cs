/*
 * Checks how FOWRender and FOWSpriteRender pass the fog's texture, fade and colours on to a
 * material, and when they disable themselves instead. Most tests that need a fog system turn
 * enableSystem off, so an image exists only once something calls for an immediate render. The
 * renderers do their setup and hand-over during Engine.Step, which is why the assertions follow
 * one or two steps.
 */
using KilnEngine;
using KilnEngine.Rendering;
using PRYM.FogOfWar;

namespace Game.Tests.FogOfWar;

[Collection(ScriptMachineCollection.Name)]
public sealed class FogRendererTests : IDisposable
{
    private readonly FogTestWorld _world = new();

    public FogRendererTests()
    {
        // Field initialisers run before this body, so the engine has already been reset and the
        // camera lands in the new world.
        new GameObject("Camera").AddComponent<Camera>();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_render_hands_the_fog_to_the_shared_material_once_the_first_image_is_uploaded()
    {
        var fog = _world.Fog(4, setup: f => f.enableSystem = false);
        var shared = new Material(Shader.FogOfWar);
        var (render, _) = Quad(shared);
        Engine.Step(0.1f);
        // The quad's material is used directly and not copied, so every object sharing it shows
        // the fog values.
        Assert.Same(shared, render.mMat);
        Assert.False(shared.HasProperty("_BlendFactor"));

        fog.RenderImmediately();
        // The colour is changed after the render has started and must still reach the material in
        // the next frame.
        render.exploredColor = new Color(0.1f, 0.2f, 0.3f, 0.5f);
        Engine.Step(0.1f);
        Assert.Same(fog.texture, shared.GetTexture("_MainTex"));
        Assert.Equal(1f, shared.GetFloat("_BlendFactor"));
        Assert.Equal(new Color(0f, 0f, 0f, 250f / 255f), shared.GetColor("_Unexplored"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), shared.GetColor("_Explored"));
    }

    [Fact]
    public void The_render_switches_itself_off_without_a_fog_system_quietly_and_without_a_material_with_a_message()
    {
        // This has to run before any fog system exists. Once there is one, the missing renderer
        // below becomes the reason for switching off.
        var (lonely, _) = Quad(null);
        Engine.Step(0.1f);
        Assert.False(lonely.enabled);
        Assert.Equal("", _world.Log.ToString());

        _world.Fog(4);
        var bare = new GameObject("Bare").AddComponent<FOWRender>();
        Engine.Step(0.1f);
        Assert.False(bare.enabled);
        Assert.Contains("[Info] Can't find any render (Bare)", _world.Log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_sprite_render_renders_at_once_and_makes_a_centred_sprite_of_the_whole_texture_on_its_own_material()
    {
        var fog = _world.Fog(256, setup: f => f.enableSystem = false);
        var asset = new Material(Shader.FogOfWar);
        var go = new GameObject("Fog Sprite");
        var spriteRenderer = go.AddComponent<SpriteRenderer>();
        spriteRenderer.sharedMaterial = asset;
        var render = go.AddComponent<FOWSpriteRender>();
        Engine.Step(0.1f);
        // The sprite takes two frames: the first leaves it null, and the second renders the fog
        // and builds it.
        Assert.Null(render.sprite);

        Engine.Step(0.1f);
        Assert.Equal(1f, fog.blendFactor);
        Assert.Same(render.sprite, spriteRenderer.sprite);
        Assert.Same(fog.texture, render.sprite!.texture);
        // 256 pixels at 100 pixels per unit give 2.56 units.
        Assert.Equal(new Vector3(2.56f, 2.56f, 0f), render.sprite.bounds.size);
        Assert.Equal(Vector3.zero, render.sprite.bounds.center);
        // The render works on its own copy of the material, so the asset does not pick up the
        // fog's texture.
        Assert.NotSame(asset, render.mMat);
        Assert.Same(spriteRenderer.sharedMaterial, render.mMat);
        Assert.False(asset.HasProperty("_MainTex"));
        Assert.Same(fog.texture, render.mMat!.GetTexture("_MainTex"));
    }

    [Fact]
    public void A_sprite_render_given_its_material_makes_no_sprite_and_does_not_render_at_once()
    {
        var fog = _world.Fog(4, setup: f => f.enableSystem = false);
        var go = new GameObject("Fog Sprite");
        var spriteRenderer = go.AddComponent<SpriteRenderer>();
        // The object is inactive while the material is assigned, so the component already finds it
        // when it starts.
        go.SetActive(false);
        var render = go.AddComponent<FOWSpriteRender>();
        render.mMat = new Material(Shader.FogOfWar);
        go.SetActive(true);
        Engine.Step(0.1f);
        Engine.Step(0.1f);

        Assert.True(render.enabled);
        Assert.Null(render.sprite);
        Assert.Null(spriteRenderer.sprite);
        Assert.Null(fog.texture);
    }

    [Fact]
    public void The_sprite_render_reports_init_false_without_a_fog_system_or_a_sprite_renderer()
    {
        var orphan = new GameObject("Orphan").AddComponent<FOWSpriteRender>();
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.False(orphan.enabled);

        var fog = _world.Fog(4, setup: f => f.enableSystem = false);
        var bare = new GameObject("Bare").AddComponent<FOWSpriteRender>();
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.False(bare.enabled);
        // The texture exists although the render failed, so the immediate render ran before the
        // missing sprite renderer was noticed.
        Assert.NotNull(fog.texture);
        // Splitting at the message gives one piece more than its occurrences, hence the minus 1.
        // Each of the two failures logs once.
        Assert.Equal(2, _world.Log.ToString().Split("[Error] Init False").Length - 1);
    }

    [Fact]
    public void Activate_switches_the_scene_object_and_is_active_ignores_the_parents()
    {
        var parent = new GameObject("Parent");
        var (render, go) = Quad(null);
        go.transform.SetParent(parent.transform);
        parent.SetActive(false);
        // IsActive reads the object's own switch, so it stays true under an inactive parent.
        Assert.True(render.IsActive);
        render.Activate(false);
        Assert.False(go.activeSelf);
        Assert.False(render.IsActive);
    }

    private static (FOWRender Render, GameObject Object) Quad(Material? material)
    {
        var go = new GameObject("Fog Quad");
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh
        {
            vertices = [new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f)],
            triangles = [0, 1, 2],
        };
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        // The render is added last, when the mesh renderer and its material are already in place.
        return (go.AddComponent<FOWRender>(), go);
    }
}
