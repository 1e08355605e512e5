/*
 * Covers the sprite components that act on other renderers or on a camera: sorting order handed
 * down to parts, a tint over remembered colours, a shadow switch and the camera's sort settings.
 * Each test builds a small object tree in a fresh world and reads the values that arrive on the
 * SpriteRenderer, SortingGroup or Camera. When a component is added or enabled matters here, since
 * several take effect on enabling, while others need an engine step first.
 */
using KilnEngine;
using KilnEngine.Rendering;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class SpriteComponentTests : IDisposable
{
    private readonly SceneTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_character_s_order_goes_to_its_direct_parts_plus_their_offsets_on_group_or_renderer()
    {
        var root = new GameObject("Hero");
        root.AddComponent<SortingGroup>().sortingOrder = 10;
        var body = Part(root, "Body", 1, group: true);
        var hat = Part(root, "Hat", 2, group: false);
        // A child without a SpriteLayerOffset, which must not show up among the parts.
        new GameObject("Plain").transform.SetParent(root.transform);
        // Ring sits under Hat, not directly under the root, so it is not collected and its
        // renderer keeps order 0 in spite of its offset of 3.
        var ring = Part(hat.gameObject, "Ring", 3, group: false);
        var character = root.AddComponent<SpriteChar>();
        // The step lets the character collect its parts and pass on the group's order: 10 + 1 for
        // the body and 10 + 2 for the hat.
        Engine.Step(0.02f);

        Assert.Equal([body, hat], character.Parts);
        Assert.Equal(11, body.GetComponent<SortingGroup>()!.sortingOrder);
        Assert.Equal(12, hat.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(0, ring.GetComponent<SpriteRenderer>()!.sortingOrder);

        character.SortingOrder = 20;
        Assert.Equal((20, 21, 22), (root.GetComponent<SortingGroup>()!.sortingOrder, body.GetComponent<SortingGroup>()!.sortingOrder, hat.GetComponent<SpriteRenderer>()!.sortingOrder));
        hat.GetComponent<SpriteRenderer>()!.sortingOrder = 99;
        // Assigning the value it already has passes nothing on, so the 99 written directly to the
        // hat stays.
        character.SortingOrder = 20;
        Assert.Equal(99, hat.GetComponent<SpriteRenderer>()!.sortingOrder);

        character.CollectChildren();
        // The two direct parts are collected a second time and added to the list, which therefore
        // grows from two to four.
        Assert.Equal(4, character.Parts.Count);
    }

    [Fact]
    public void A_new_offset_moves_the_part_from_its_base_and_a_part_without_a_drawing_just_keeps_the_base()
    {
        var part = Part(new GameObject("Root"), "Hat", 2, group: false);
        part.SetSortingOrder(10);
        Assert.Equal(12, part.GetComponent<SpriteRenderer>()!.sortingOrder);
        // The part remembers the base of 10, so the new order is 10 + 5 = 15 and not 12 + 5.
        part.OrderOffset = 5;
        Assert.Equal(15, part.GetComponent<SpriteRenderer>()!.sortingOrder);

        var bare = new GameObject("Bare").AddComponent<SpriteLayerOffset>();
        bare.SetSortingOrder(7);
        Assert.Equal(7, bare.sortingOrder);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0.8f, 0.6f, 1f)]
    [InlineData(1f, 1f, 1f, 0.5f, 0.8f, 0.6f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 1f, 0.4f, 0.6f, 1f)]
    public void The_tint_multiplies_the_remembered_colours_and_disabling_gives_them_back(float r, float g, float b, float a, float er, float eg, float ea)
    {
        var root = new GameObject("Hero");
        var own = root.AddComponent<SpriteRenderer>();
        // Set before the tint is added, so that this is the colour the tint remembers and
        // multiplies.
        own.color = new Color(0.8f, 0.6f, 1f, 1f);
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform);
        var hiddenSprite = hidden.AddComponent<SpriteRenderer>();
        // An inactive child is left out of the tint, and its sprite stays white in each row.
        hidden.SetActive(false);
        var tint = root.AddComponent<SpriteColor>();
        // With red at 0.5 the own colour's red becomes 0.8 * 0.5 = 0.4, while green stays 0.6.
        // Blue is 1 on both sides in all rows, so the expected colour has it fixed.
        tint.color = new Color(r, g, b, a);
        Engine.Step(0.02f);
        Assert.Equal(new Color(er, eg, 1f, ea), own.color);
        Assert.Equal(Color.white, hiddenSprite.color);

        tint.enabled = false;
        Assert.Equal(new Color(0.8f, 0.6f, 1f, 1f), own.color);
    }

    [Fact]
    public void Recovering_before_the_tint_was_ever_enabled_does_nothing()
    {
        var root = new GameObject("Hero");
        // On an inactive object the tint is never enabled and has remembered no colours, so
        // recovering must leave the red untouched.
        root.SetActive(false);
        var sprite = root.AddComponent<SpriteRenderer>();
        var tint = root.AddComponent<SpriteColor>();
        sprite.color = Color.red;
        tint.RecoverSpriteRenders();
        Assert.Equal(Color.red, sprite.color);
    }

    [Fact]
    public void Shadows_switch_on_with_the_material_and_off_again_and_a_missing_material_is_reported_per_enabling()
    {
        var root = new GameObject("Tree");
        var sprite = root.AddComponent<SpriteRenderer>();
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(root.transform);
        var leafSprite = leaf.AddComponent<SpriteRenderer>();
        // Unlike the tint, the shadow switch also reaches sprites on inactive children.
        leaf.SetActive(false);
        var material = new Material(Shader.SpriteDefault);
        // The object is off while the component is added, so the material is in place before the
        // first enabling; otherwise that enabling would report it missing, as for the bush below.
        root.SetActive(false);
        var shadow = root.AddComponent<SpriteShadow>();
        shadow.shadowMaterial = material;
        root.SetActive(true);
        Assert.All(new[] { sprite, leafSprite }, s => Assert.Equal((material, true, ShadowCastingMode.TwoSided), (s.sharedMaterial, s.receiveShadows, s.shadowCastingMode)));
        shadow.enabled = false;
        // Disabling resets only the two shadow settings; the sprites keep the shadow material.
        Assert.All(new[] { sprite, leafSprite }, s => Assert.Equal((material, false, ShadowCastingMode.Off), (s.sharedMaterial, s.receiveShadows, s.shadowCastingMode)));

        var bare = new GameObject("Bush");
        var bareSprite = bare.AddComponent<SpriteRenderer>();
        var noMaterial = bare.AddComponent<SpriteShadow>();
        noMaterial.enabled = false;
        noMaterial.enabled = true;
        // One report comes from adding the component to an active object, the second from enabling
        // it again.
        Assert.Equal(2, _world.Log.ToString().Split("[Error] SpriteShadow on Bush: no shadow material is set").Length - 1);
        Assert.Equal(ShadowCastingMode.Off, bareSprite.shadowCastingMode);
        Assert.Null(bareSprite.sharedMaterial);
    }

    [Fact]
    public void The_sort_settings_give_their_camera_an_orthographic_sort_along_the_axis()
    {
        var go = new GameObject("Camera");
        // Kept inactive until the axis is set, so that enabling hands the camera the final value.
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        go.AddComponent<TransparentSortSettings>().transparencySortAxis = new Vector3(0f, 1f, 0f);
        go.SetActive(true);
        Assert.Equal((TransparencySortMode.Orthographic, new Vector3(0f, 1f, 0f)), (camera.transparencySortMode, camera.transparencySortAxis));
    }

    /// <summary>
    /// Builds a child with a renderer, optionally a group, and an offset. Setting orderOffset only
    /// stores the number; an order reaches the drawing through SetSortingOrder or the OrderOffset
    /// property.
    /// </summary>
    private static SpriteLayerOffset Part(GameObject parent, string name, int offset, bool group)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        if (group) { go.AddComponent<SortingGroup>(); }
        go.AddComponent<SpriteRenderer>();
        var part = go.AddComponent<SpriteLayerOffset>();
        part.orderOffset = offset;
        return part;
    }
}
