/*
 * Loads packed bundles into the running engine and checks the objects that AssetBundle hands out:
 * their kind, content, identity and lifetime. EngineContent provides two bundles, shared and ui,
 * where templates in ui use assets from shared, so shared has to be loaded first. Loads run either
 * at once or through requests that finish while the engine steps. Failed loads return null and add
 * a message to the inherited Errors list, which the tests read to see what was reported and how
 * often.
 */
using System.Text;
using KilnEngine;
using KilnEngine.Rendering;

namespace Kiln.Assets.Tests.Engine;

public sealed class AssetBundleTests : WorldTest, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// a case can write extra files here without affecting the next one.
    /// </summary>
    private readonly EngineContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Every_packed_asset_loads_back_as_its_kind()
    {
        // Must come before loading assets from ui, because Panel.prefab refers to assets in this
        // bundle.
        var shared = EngineContent.Load(_content.Shared);
        var ui = EngineContent.Load(_content.Ui);

        // Asks without a type, so a path that holds both a texture and a sprite gives the texture.
        // The null-conditional call turns a failed load into a null kind, which then shows up next
        // to its path in the comparison.
        var kinds = new[] { shared, ui }.SelectMany(b => b.GetAllAssetNames().Select(n => (n, b.LoadAsset(n)?.GetType().Name))).ToList();

        Assert.Equal(
        [
            ("Assets/Art/dot.png", "Texture2D"), ("Assets/Art/ember.png", "Texture2D"), ("Assets/Art/tiny.ttf", "FontAsset"),
            ("Assets/Data/grass.tile.json", "TileAsset"), ("Assets/Data/intro.timeline.json", "TimelineAsset"), ("Assets/Data/notes.txt", "TextAsset"),
            ("Assets/Data/path.spline.json", "SplineAsset"), ("Assets/Data/tuning.asset", "GameTuning"),
            ("Assets/Materials/ui.mat.json", "Material"), ("Assets/Prefabs/Child.prefab", "GameObject"), ("Assets/Prefabs/Panel.prefab", "GameObject"),
        ], kinds);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Textures_sprites_and_data_assets_carry_their_content()
    {
        var shared = EngineContent.Load(_content.Shared);

        var ember = shared.LoadAsset<Texture2D>("Assets/Art/ember.png")!;
        Assert.Equal((4, 2), (ember.width, ember.height));
        Assert.Equal((255, 0, 0, 255), ember.GetPixelRgba(0, 1)); // the image's top-left pixel is the texture's top row
        // Row 0 is the bottom of the texture. The image is 2 pixels high, so this pixel comes from
        // the image's lower row.
        Assert.Equal((0x10, 0x20, 0x30, 255), ember.GetPixelRgba(0, 0));
        // The path holds a texture and a sprite, and the requested type decides between them.
        var sprite = (Sprite)shared.LoadAsset("Assets/Art/ember.png", typeof(Sprite))!;
        Assert.Same(ember, sprite.texture);
        Assert.Same(shared.LoadAsset("Assets/Art/ember.png"), sprite.texture);
        // The pivot is in pixels, the bounds are in world units: 4 by 2 pixels at 2 pixels per
        // unit give a size of 2 by 1.
        Assert.Equal((new Vector2(2, 0), 2f, new Vector3(2, 1, 0)), (sprite.pivot, sprite.pixelsPerUnit, sprite.bounds.size));
        Assert.Equal("Assets/Art/ember.png", sprite.Name);
        var dot = (Sprite)shared.LoadAsset("Assets/Art/dot.png", typeof(Sprite))!;
        Assert.Equal((new Rect(1, 1, 2, 2), new Vector4(1, 0, 0, 0)), (dot.rect, dot.border));

        Assert.Equal("说明", ((TextAsset)shared.LoadAsset("Assets/Data/notes.txt")!).text);
        Assert.Equal(5, ((FontAsset)shared.LoadAsset("Assets/Art/tiny.ttf")!).Bytes.Length);
        // Asking for the base type is enough; the object still comes back as the concrete
        // GameTuning with its own fields filled in.
        var tuning = (GameTuning)shared.LoadAsset("Assets/Data/tuning.asset", typeof(SettingsAsset))!;
        Assert.Equal((3.5f, "Ember"), (tuning.gravity, tuning.title));
        // A reference inside an asset resolves to the instance that a direct load returns, not to
        // a second copy.
        Assert.Same(sprite, tuning.icon);
        var tile = (TileAsset)shared.LoadAsset("Assets/Data/grass.tile.json")!;
        Assert.Equal((dot, new Color(0, 1, 0, 1), TileColliderType.Grid), (tile.sprite, tile.color, tile.colliderType));
        var timeline = (TimelineAsset)shared.LoadAsset("Assets/Data/intro.timeline.json")!;
        var clip = timeline.tracks.Single().clips.Single();
        Assert.Equal((4f, "Dialogue", "hello", 0.5f, 2f, "line-1"), (timeline.duration, timeline.tracks[0].type, clip.name, clip.start, clip.duration, clip.data));
        var spline = (SplineAsset)shared.LoadAsset("Assets/Data/path.spline.json")!;
        Assert.Equal((true, new Vector3(1, 2, 0), new Vector3(3, 0, 0)), (spline.closed, spline.knots[0].position, spline.knots[1].position));
        Assert.Same(sprite, shared.LoadAsset("Assets/Art/ember.png", typeof(Sprite)));
    }

    [Theory]
    [InlineData(typeof(KilnEngine.Tiles.Tile))]
    [InlineData(typeof(KilnEngine.Tiles.TileBase))]
    public void A_tile_asset_asked_for_as_a_tile_gives_one_tile_made_from_it(Type asked)
    {
        // Both the concrete type and its base class are asked for, and either must give a Tile.
        var shared = EngineContent.Load(_content.Shared);

        var tile = Assert.IsType<KilnEngine.Tiles.Tile>(shared.LoadAsset("Assets/Data/grass.tile.json", asked));
        // Without a type the same path gives the TileAsset, the data from which the tile takes its
        // sprite, colour and collider type.
        var data = (TileAsset)shared.LoadAsset("Assets/Data/grass.tile.json")!;
        Assert.Equal((data.sprite, data.color, data.colliderType, "Assets/Data/grass.tile.json"), (tile.sprite, tile.color, tile.colliderType, tile.Name));
        // The tile is made once and kept: a later request through the base class returns the same
        // object, whichever type was asked for first.
        Assert.Same(tile, shared.LoadAsset<KilnEngine.Tiles.TileBase>("Assets/Data/grass.tile.json"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Templates_instantiate_with_their_asset_and_object_references_intact()
    {
        var shared = EngineContent.Load(_content.Shared);
        var ui = EngineContent.Load(_content.Ui);
        var template = ui.LoadAsset<GameObject>("Assets/Prefabs/Panel.prefab")!;

        var parent = new GameObject("Canvas");
        // Instantiating copies the objects of the template, while the assets they use stay shared,
        // as the Same checks below show.
        var panel = EngineObject.Instantiate(template, parent.transform);

        var holder = panel.GetComponent<Holder>()!;
        Assert.Same(shared.LoadAsset("Assets/Art/ember.png", typeof(Sprite)), holder.icon);
        Assert.Same(shared.LoadAsset<Texture2D>("Assets/Art/dot.png"), holder.texture);
        Assert.Equal("说明", holder.notes!.text);
        Assert.Equal(("UI/Default", 3000, 0.25f, true), (holder.material!.shader.name, holder.material.renderQueue, holder.material.GetFloat("_Cutoff"), holder.material.IsKeywordEnabled("OUTLINE_ON")));
        Assert.Same(holder.texture, holder.material.mainTexture);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), holder.material.GetColor("_Color"));
        Assert.Same(shared.LoadAsset("Assets/Data/grass.tile.json"), holder.tile);
        // A reference to an object within the template must point to the copy's own Slot. If it
        // still pointed into the template, changing the target of one panel would change the
        // template instead.
        Assert.Same(panel.transform.Find("Slot")!.gameObject, holder.target);
        Assert.Equal(new Vector3(5, 0, 0), panel.transform.localPosition);
        // A field that refers to another template holds the loaded template itself; nothing is
        // instantiated until the next line does so.
        Assert.Same(ui.LoadAsset("Assets/Prefabs/Child.prefab"), holder.template);
        var child = EngineObject.Instantiate(holder.template!, panel.transform);
        Assert.Equal((3, 1), (child.GetComponent<Holder>()!.count, child.GetComponent<Holder>()!.created));
    }

    [Fact]
    public void A_template_whose_dependency_is_not_loaded_says_which()
    {
        var ui = EngineContent.Load(_content.Ui);

        // The ui bundle opens without its dependency; the lack is noticed when an asset that needs
        // it is loaded. The error gives both the field that holds the reference and the bundle to
        // load.
        Assert.Null(ui.LoadAsset("Assets/Prefabs/Panel.prefab"));

        var error = Assert.Single(Errors);
        Assert.Contains("$.root.components[0].fields.icon", error);
        Assert.Contains("not loaded: shared.kiln3d", error);
    }

    [Fact]
    public void Loaded_list_and_unload_with_and_without_the_loaded_objects()
    {
        var shared = EngineContent.Load(_content.Shared);
        var ui = EngineContent.Load(_content.Ui);
        Assert.Equal([shared, ui], AssetBundle.GetAllLoadedAssetBundles());
        var notes = shared.LoadAsset("Assets/Data/notes.txt")!;
        var panel = ui.LoadAsset("Assets/Prefabs/Panel.prefab")!;

        // With false the bundle goes but the objects loaded from it live on; with true, as for ui,
        // they are destroyed as well.
        shared.Unload(false);
        ui.Unload(true);

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.True(EngineObject.IsAlive(notes));
        Assert.False(EngineObject.IsAlive(panel));
        // The bundle object itself is dead even though its assets were kept, so a further load
        // from it gives null and an error.
        Assert.False(EngineObject.IsAlive(shared));
        Assert.Null(shared.LoadAsset("Assets/Data/notes.txt"));
        Assert.Contains("has been unloaded", Assert.Single(Errors));
        // Unloading also frees the file to be loaded again, which is refused while the bundle is
        // still loaded.
        Assert.NotNull(EngineContent.Load(_content.Shared));
    }

    [Fact]
    public void A_bundle_already_loaded_is_not_loaded_twice()
    {
        EngineContent.Load(_content.Shared);

        // The offset of 12 skips the file's header. The second load returns null and not the
        // bundle that is already there.
        Assert.Null(AssetBundle.LoadFromFile(_content.Shared, 0, 12));

        Assert.Contains("already loaded", Assert.Single(Errors));
    }

    [Fact]
    public void Asynchronous_bundle_and_asset_loads_complete_on_the_main_thread()
    {
        var request = AssetBundle.LoadFromFileAsync(_content.Shared, 0, 12);
        var completedWith = new List<AssetBundle?>();
        // The handler is attached after the load has started, yet cannot miss the end, because
        // completion is delivered while the engine steps.
        request.Completed += op => completedWith.Add(((AssetBundleCreateRequest)op).assetBundle);

        StepUntilDone(request);

        var bundle = request.assetBundle!;
        Assert.Equal((1f, null), (request.Progress, request.Error));
        // One element means that the callback ran once, and by then the bundle was available.
        Assert.Equal([bundle], completedWith);
        var assetRequest = bundle.LoadAssetAsync("Assets/Art/ember.png", typeof(Sprite));
        StepUntilDone(assetRequest);
        Assert.Same(bundle.LoadAsset("Assets/Art/ember.png", typeof(Sprite)), assetRequest.asset);
        // The sprite is already loaded at this point, so the request is done on return and needs
        // no engine step.
        var known = bundle.LoadAssetAsync("Assets/Art/ember.png", typeof(Sprite));
        Assert.True(known.IsDone);
    }

    [Fact]
    public void A_routine_waits_for_bundle_and_asset_loads()
    {
        var loader = new GameObject("Loader").AddComponent<BundleLoader>();
        loader.path = _content.Shared;
        loader.asset = "Assets/Data/notes.txt";

        loader.StartRoutine(loader.Load());
        // Each poll advances the engine by one frame of 0.02 seconds, since the routine moves on
        // only while the engine steps. The 30 seconds are real time and keep a stuck routine from
        // hanging the run.
        var done = SpinWait.SpinUntil(() =>
        {
            KilnEngine.Engine.Step(0.02f);
            return loader.loaded is not null;
        }, TimeSpan.FromSeconds(30));

        Assert.True(done, "the routine never finished");
        Assert.Equal("说明", ((TextAsset)loader.loaded!).text);
    }

    [Fact]
    public void Bundle_and_asset_loads_count_as_background_work_until_their_completion_waits_for_the_next_frame()
    {
        var request = AssetBundle.LoadFromFileAsync(_content.Shared, 0, 12);
        // Waits without stepping the engine, so the background part is over while the completion
        // is still pending. Exactly one step must then be enough to finish the request.
        WaitForBackgroundWork();
        KilnEngine.Engine.Step(0.02f);
        Assert.True(request.IsDone);

        var assetRequest = request.assetBundle!.LoadAssetAsync("Assets/Art/ember.png", typeof(Sprite));
        WaitForBackgroundWork();
        KilnEngine.Engine.Step(0.02f);
        Assert.True(assetRequest.IsDone);
        Assert.NotNull(assetRequest.asset);
    }

    /// <summary>
    /// Polls the count of running background work until it reaches zero and fails the test after a
    /// minute. It does not step the engine, which is what lets the caller separate the end of the
    /// work from the completion in the next frame.
    /// </summary>
    private static void WaitForBackgroundWork() =>
        Assert.True(SpinWait.SpinUntil(() => BackgroundWork.InFlightCount == 0, TimeSpan.FromMinutes(1)), "the background work never ended");

    [Fact]
    public void Reading_the_result_early_finishes_the_load_at_once()
    {
        var request = AssetBundle.LoadFromFileAsync(_content.Shared, 0, 12);

        // Reading the property before any step makes the load finish within this call, so the
        // result is not null.
        var bundle = request.assetBundle;

        Assert.NotNull(bundle);
        Assert.Equal("说明", ((TextAsset)bundle.LoadAssetAsync("Assets/Data/notes.txt").asset!).text);
        // The request still goes through its normal completion afterwards; the list below shows
        // that this does not register the bundle a second time.
        StepUntilDone(request);
        Assert.Equal([bundle], AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// The rows are static but the files belong to one test instance, so each row is a function
    /// that receives that instance's content and writes its damaged file on demand. The truncated
    /// row keeps the first 100 bytes and reads at 12, which leaves the header intact and puts the
    /// cut inside the bundle.
    /// </summary>
    public static TheoryData<string, Func<EngineContent, (string Path, ulong Offset)>, string> BadFiles => new()
    {
        { "no header skipped", c => (c.Shared, 0), "the file has a header: read it at offset 12" },
        { "offset past the end", c => (c.Shared, 1 << 20), "is past the end of the file" },
        { "truncated", c => (c.Write("cut.kiln3d", File.ReadAllBytes(c.Shared)[..100]), 12), "truncated" },
        { "not a bundle", c => (c.Write("text.kiln3d", Encoding.UTF8.GetBytes("hello, this is not a bundle at all")), 0), "bad magic" },
        { "missing file", c => (Path.Combine(c.Packed, "Bundle/none.kiln3d"), 12), "no such file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_null_and_a_clear_error_sync_and_async(string what, Func<EngineContent, (string Path, ulong Offset)> make, string expected)
    {
        var (path, offset) = make(_content);

        Assert.Null(AssetBundle.LoadFromFile(path, 0, offset));
        var request = AssetBundle.LoadFromFileAsync(path, 0, offset);
        StepUntilDone(request);

        Assert.Null(request.assetBundle);
        Assert.Contains(expected, request.Error);
        // One error from the synchronous load and one from the asynchronous load: neither way may
        // stay silent or report twice.
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.True(e.Contains(path) && e.Contains(expected), $"{what}: {e}"));
    }

    /// <summary>
    /// Each row holds a label, the kind under which the payload is packed, the payload as text and
    /// a part of the expected error. The last row's characters become the bytes C3 28, where C3
    /// opens a two-byte UTF-8 sequence that 28 cannot continue.
    /// </summary>
    public static TheoryData<string, AssetKind, string, string> BadPayloads => new()
    {
        { "broken PNG", AssetKind.Texture, "GIF89a", "not a PNG image" },
        { "template with an unknown type", AssetKind.Template, """{ "root": { "name": "A", "components": [ { "type": "Nope.Nothing" } ] } }""", "$.root.components[0].type: unknown type 'Nope.Nothing'" },
        { "template that is not JSON", AssetKind.Template, """{ "root": """, "not valid JSON" },
        { "sprite without its texture", AssetKind.Sprite, """{ "texture": "Assets/none.png", "rect": { "width": 1, "height": 1 } }""", "the sprite's texture 'Assets/none.png' is not in bundle bad.kiln3d" },
        { "settings of a type that is no engine object", AssetKind.Settings, """{ "type": "Kiln.Assets.Tests.Engine.Stats" }""", "is not a KilnEngine.EngineObject" },
        { "settings without a type", AssetKind.Settings, """{ "fields": {} }""", "missing \"type\"" },
        { "settings naming an assembly", AssetKind.Settings, """{ "type": "System.Object, System.Private.CoreLib" }""", "unknown type" },
        { "tile with an unknown field", AssetKind.Tile, """{ "sprit": null }""", "$.sprit: unknown field 'sprit' on TileAsset" },
        { "material without a shader", AssetKind.Material, """{ "floats": {} }""", "$.shader: a material names its \"shader\"" },
        { "text that is not UTF-8 in a template", AssetKind.Template, "\u00c3(", "not valid" },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void A_bad_asset_gives_null_and_an_error_naming_it(string what, AssetKind kind, string payload, string expected)
    {
        var writer = new BundleWriter("bad.kiln3d");
        // One byte per character, so a row can hold bytes that are no UTF-8 text.
        writer.Add("Assets/bad", kind, Encoding.Latin1.GetBytes(payload));
        // The container is valid, so the bundle itself loads; the bad payload is discovered when
        // the asset is asked for. These bytes are written without a header, so no offset is
        // passed.
        var bundle = AssetBundle.LoadFromFile(_content.Write("bad.kiln3d", writer.ToArray()))!;

        Assert.Null(bundle.LoadAsset("Assets/bad"));
        // The failure above is not remembered as a finished result: the second attempt reports the
        // problem again, which gives the two errors counted below.
        var request = bundle.LoadAssetAsync("Assets/bad");
        StepUntilDone(request);

        Assert.Null(request.asset);
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.True(e.Contains("Assets/bad") && e.Contains(expected), $"{what}: {e}"));
    }

    [Fact]
    public void Templates_that_refer_to_each_other_in_a_cycle_are_an_error_not_a_hang()
    {
        const string holder = "Kiln.Assets.Tests.Engine.Holder";
        var writer = new BundleWriter("cycle.kiln3d");
        // A names B and B names A through the same field. With two dollar signs, single braces are
        // plain JSON and the double ones insert the type name.
        writer.Add("Assets/A.prefab", AssetKind.Template, Encoding.UTF8.GetBytes($$"""{ "root": { "name": "A", "components": [ { "type": "{{holder}}", "fields": { "template": { "asset": "Assets/B.prefab" } } } ] } }"""));
        writer.Add("Assets/B.prefab", AssetKind.Template, Encoding.UTF8.GetBytes($$"""{ "root": { "name": "B", "components": [ { "type": "{{holder}}", "fields": { "template": { "asset": "Assets/A.prefab" } } } ] } }"""));
        var bundle = AssetBundle.LoadFromFile(_content.Write("cycle.kiln3d", writer.ToArray()))!;

        Assert.Null(bundle.LoadAsset("Assets/A.prefab"));

        // The whole chain is reported once, starting and ending with the asset that was asked for,
        // so the reference that closes the loop can be seen.
        Assert.Contains("cycle: Assets/A.prefab -> Assets/B.prefab -> Assets/A.prefab", Assert.Single(Errors));
    }

    [Fact]
    public void Asking_for_a_missing_name_or_another_kind_is_an_error()
    {
        var shared = EngineContent.Load(_content.Shared);

        Assert.Null(shared.LoadAsset("Assets/Art/none.png"));
        // The path exists but holds a text, so the error names both kinds instead of calling the
        // asset missing.
        Assert.Null(shared.LoadAsset("Assets/Data/notes.txt", typeof(Sprite)));

        // Errors are kept in the order of the calls, so index 0 belongs to the missing name and
        // index 1 to the wrong kind.
        Assert.Contains("holds no asset 'Assets/Art/none.png'", Errors[0]);
        Assert.Contains("is a Text, not a Sprite", Errors[1]);
    }
}
