/*
 * Builds small template documents in memory and checks what their components hold afterwards. Each
 * JSON text goes through SceneDocument.ParseTemplate and SceneBuilder.BuildTemplate, and the
 * result is read from the template itself or from a copy made by EngineObject.Instantiate. Refused
 * documents surface as a DocumentException whose problem text or JSON path is compared. Tests that
 * refer to assets pass a OneAsset as the source; the others pass null.
 */
using KilnEngine;
using KilnEngine.CameraRig;
using KilnEngine.Rendering;
using KilnEngine.Scenes;

namespace Kiln.Assets.Tests.Engine;

/// <summary>The engine's own components keep their settings in properties; templates set them and copies keep them.</summary>
public sealed class EngineComponentTests : WorldTest
{
    [Fact]
    public void Property_settings_of_engine_components_are_set_from_templates_and_survive_instantiate()
    {
        var texture = new Texture2D(4, 4);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var assets = new OneAsset("Assets/a.png", sprite);
        var template = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate("""
            { "root": { "name": "Hero", "components": [
                { "type": "KilnEngine.Rendering.SpriteRenderer", "fields": { "sprite": { "asset": "Assets/a.png" }, "color": "#FF000080", "flipX": true, "sortingOrder": 3 } },
                { "type": "KilnEngine.Rendering.Camera", "enabled": false, "fields": { "orthographicSize": 2.5, "depth": 1 } } ] } }
            """, "Hero.prefab"), assets);

        var hero = EngineObject.Instantiate(template);

        // The values are read from the copy, not the template, so they must survive both the build
        // and the copying. The colour's last byte 0x80 is 128, hence an alpha of 128 / 255.
        var renderer = hero.GetComponent<SpriteRenderer>()!;
        Assert.Equal((sprite, new Color(1, 0, 0, 128 / 255f), true, 3), (renderer.sprite, renderer.color, renderer.flipX, renderer.sortingOrder));
        // The camera's enabled flag stands beside "fields" in the document, not inside it, and the
        // copy has to keep it as well.
        var camera = hero.GetComponent<Camera>()!;
        Assert.Equal((2.5f, 1f, false), (camera.orthographicSize, camera.depth, camera.enabled));
    }

    /// <summary>
    /// A null problem marks the row that must build. The second row gives one reference where a
    /// list is due, and the third names a path OneAsset does not hold, so its message ends with
    /// that source's Description.
    /// </summary>
    [Theory]
    [InlineData("""[ { "asset": "Assets/a.png" }, { "asset": "Assets/a.png" } ]""", null)]
    [InlineData("""{ "asset": "Assets/a.png" }""", "an asset cannot be stored in a KilnEngine.Rendering.Sprite[]")]
    [InlineData("""[ { "asset": "Assets/b.png" } ]""", "asset 'Assets/b.png' as Sprite not found in the test's one asset")]
    public void Asset_lists_take_one_reference_per_element(string value, string? problem)
    {
        var sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var json = $$"""{ "root": { "name": "A", "components": [ { "type": "Kiln.Assets.Tests.Engine.Holder", "fields": { "icons": {{value}} } } ] } }""";

        // Kept as a local function so that the same build can be called directly for the good row
        // and handed to Assert.Throws for the bad ones.
        GameObject Build() => SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate(json, "A.prefab"), new OneAsset("Assets/a.png", sprite));

        if (problem is null)
            Assert.Equal([sprite, sprite], Build().GetComponent<Holder>()!.icons);
        else
            Assert.Equal(problem, Assert.Throws<DocumentException>(Build).Problem);
    }

    [Fact]
    public void Read_only_and_internal_properties_are_not_template_fields()
    {
        var error = Assert.Throws<DocumentException>(() => SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate("""
            { "root": { "name": "Hero", "components": [ { "type": "KilnEngine.Rendering.SpriteRenderer", "fields": { "isVisible": true } } ] } }
            """, "Hero.prefab"), null));

        Assert.Contains("unknown field 'isVisible'", error.Problem);
    }

    [Fact]
    public void Copies_take_over_data_properties_but_keep_their_own_objects()
    {
        var template = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate("""
            { "root": { "name": "A", "components": [ { "type": "Kiln.Assets.Tests.Engine.WithProperties", "fields": { "level": 4 } } ] } }
            """, "A.prefab"), null);
        // The name is added before copying, so a copy that shared or took over the template's
        // listeners would show it and fail the empty check below.
        template.GetComponent<WithProperties>()!.listeners.names.Add("template's");

        var copy = EngineObject.Instantiate(template).GetComponent<WithProperties>()!;

        Assert.Equal(4, copy.level);
        Assert.Empty(copy.listeners.names);
        // The property is closed to documents too: even an empty object for it is refused.
        Assert.Throws<DocumentException>(() => SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate("""
            { "root": { "name": "A", "components": [ { "type": "Kiln.Assets.Tests.Engine.WithProperties", "fields": { "listeners": {} } } ] } }
            """, "A.prefab"), null));
    }

    [Fact]
    public void An_object_for_a_struct_changes_only_the_members_it_names()
    {
        var template = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate("""
            { "root": { "name": "Rig", "transform": { "localScale": { "x": 2, "y": 3 } }, "components": [
                { "type": "KilnEngine.CameraRig.VirtualCamera", "fields": { "lens": { "orthographicSize": 6 } } } ] } }
            """, "Rig.prefab"), null);

        // The document names one member of the lens, so 60, 0.3 and 1000 are what the component's
        // lens already held. The scale works alike: x and y are given and z stays 1.
        var lens = template.GetComponent<VirtualCamera>()!.lens;
        Assert.Equal((6f, 60f, 0.3f, 1000f), (lens.orthographicSize, lens.fieldOfView, lens.nearClipPlane, lens.farClipPlane));
        Assert.Equal(new Vector3(2, 3, 1), template.transform.localScale);

        // An unknown member inside a struct is reported at its own path, one step below the field
        // that holds the struct.
        var error = Assert.Throws<DocumentException>(() => SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate("""
            { "root": { "name": "Rig", "components": [ { "type": "KilnEngine.CameraRig.VirtualCamera", "fields": { "lens": { "size": 6 } } } ] } }
            """, "Rig.prefab"), null));
        Assert.Equal(("Rig.prefab", "$.root.components[0].fields.lens.size"), (error.DocumentName, error.JsonPath));
    }

    private sealed class OneAsset(string path, object asset) : IAssetSource
    {
        public string Description => "the test's one asset";

        /// <summary>
        /// The path must match exactly and the asset must fit the requested type. A null answer is
        /// what the builder turns into the "not found in" problem; for a list the type asked for is
        /// that of the element, as the "as Sprite" in the message shows.
        /// </summary>
        public object? FindAsset(string wanted, Type type) => wanted == path && type.IsInstanceOfType(asset) ? asset : null;
    }
}
