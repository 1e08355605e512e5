/*
 * Covers how SceneBuilder turns template and scene documents into objects. Template tests parse
 * JSON and inspect the dormant result or its copies; scene tests build into the active scene and
 * inspect its roots. Wrong documents must end in a DocumentException giving the document name, the
 * JSON path of the fault and the problem. Holder and Label are the components most documents use:
 * Holder has a field for each kind of value, and its created counter tells whether an object has
 * come alive.
 */
using KilnEngine;
using KilnEngine.Scenes;

namespace Kiln.Assets.Tests.Engine;

public sealed class TemplateTests : WorldTest
{
    private const string Holder = "Kiln.Assets.Tests.Engine.Holder";
    private const string Label = "Kiln.Assets.Tests.Engine.Label";

    /// <summary>
    /// Shared by two tests, so a changed value here has to be changed in both. References are paths
    /// that begin with the root's name. They point forward to children declared after the
    /// component, and Body's holder points back to Panel, so the builder has to cope with a circle.
    /// Some members are left out on purpose: z of offset, the alpha of tint32 and hp in the second
    /// element of "more".
    /// </summary>
    private static readonly string Panel = $$"""
        { "root": { "name": "Panel", "layer": 5, "tag": "UI",
            "transform": { "localPosition": { "x": 1, "y": 2, "z": 3 }, "localEulerAngles": { "x": 0, "y": 0, "z": 90 }, "localScale": { "x": 2, "y": 2, "z": 2 } },
            "components": [ { "type": "{{Holder}}", "fields": {
                "count": 7, "speed": 2.5, "flag": true, "title": "标题", "mood": "Angry", "big": 9000000000, "small": 255,
                "offset": { "x": 1, "y": -1 }, "cell": { "x": 3, "y": 4 }, "tint": "#FF000080", "tint32": { "r": 1, "g": 2, "b": 3 },
                "area": { "x": 1, "y": 2, "width": 3, "height": 4 },
                "numbers": [1, 2, 3], "weights": [0.5, 1], "stats": { "hp": 10, "tags": ["a", "b"] }, "more": [ { "hp": 1 }, { "speed": 2 } ],
                "target": { "ref": "Panel/Body" }, "targetTransform": { "ref": "Panel/Body/Text" },
                "other": { "ref": "Panel/Body" }, "label": { "ref": "Panel/Body/Text" }, "_secret": 42 } } ],
            "children": [
              { "name": "Body", "active": false, "components": [ { "type": "{{Holder}}", "enabled": false, "fields": { "other": { "ref": "Panel" } } } ],
                "children": [ { "name": "Text", "rect": { "anchorMin": { "x": 0, "y": 0 }, "anchorMax": { "x": 1, "y": 1 }, "sizeDelta": { "x": 10, "y": 20 } },
                                "components": [ { "type": "{{Label}}", "fields": { "text": "hi" } } ] } ] } ] } }
        """;

    [Fact]
    public void Template_sets_every_kind_of_field_and_stays_dormant()
    {
        var template = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate(Panel, "Panel.prefab"), null);

        var holder = template.GetComponent<Holder>()!;
        // The value of big does not fit a 32-bit integer, and 255 is the largest value a byte
        // holds.
        Assert.Equal((7, 2.5f, true, "标题", Mood.Angry, 9000000000L, (byte)255), (holder.count, holder.speed, holder.flag, holder.title, holder.mood, holder.big, holder.small));
        // The z that the document leaves out stays 0.
        Assert.Equal(new Vector3(1, -1, 0), holder.offset);
        Assert.Equal(new Vector2Int(3, 4), holder.cell);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), holder.tint);
        // Without an "a" member the colour is opaque: alpha 255.
        Assert.Equal(new Color32(1, 2, 3, 255), holder.tint32);
        Assert.Equal(new Rect(1, 2, 3, 4), holder.area);
        Assert.Equal([1, 2, 3], holder.numbers);
        Assert.Equal([0.5f, 1f], holder.weights);
        Assert.Equal(10, holder.stats.hp);
        Assert.Equal(["a", "b"], holder.stats.tags);
        // The second element names only speed, so its hp stays 0.
        Assert.Equal([1, 0], holder.more.Select(s => s.hp));
        // The document sets this under the name _secret; the name Secret itself is refused, as a
        // row of BadTemplates shows.
        Assert.Equal(42, holder.Secret);
        var body = template.transform.Find("Body")!.gameObject;
        // The same path "Panel/Body" gives the object here and its Holder on the next line: the
        // type of the field decides what a reference resolves to.
        Assert.Same(body, holder.target);
        Assert.Same(body.GetComponent<Holder>(), holder.other);
        Assert.Same(body.transform.Find("Text")!.GetComponent<Label>(), holder.label);
        // Text is declared with "rect" instead of "transform", so a field for a transform receives
        // a RectTransform.
        Assert.IsType<RectTransform>(holder.targetTransform);
        Assert.False(body.activeSelf);
        Assert.False(body.GetComponent<Holder>()!.enabled);
        Assert.Equal((5, "UI"), (template.layer, template.tag));
        // A template does not come alive: its holder has not counted a creation and the active
        // scene has no new root.
        Assert.Equal(0, holder.created);
        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Instances_keep_local_placement_with_or_without_a_parent_and_refer_into_themselves()
    {
        var template = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate(Panel, "Panel.prefab"), null);
        var parent = new GameObject("Parent");
        // Moved away from the origin, so that local and world positions of the placed copy differ.
        parent.transform.localPosition = new Vector3(100, 0, 0);

        var loose = EngineObject.Instantiate(template);
        var placed = EngineObject.Instantiate(template, parent.transform);

        foreach (var instance in new[] { loose, placed })
        {
            Assert.Equal(new Vector3(1, 2, 3), instance.transform.localPosition);
            Assert.Equal(new Vector3(2, 2, 2), instance.transform.localScale);
            Assert.Equal(90f, instance.transform.localEulerAngles.z, 3);
            var holder = instance.GetComponent<Holder>()!;
            // References inside the template must lead to the copy's own children. A copy still
            // pointing at the template's Body would fail here.
            Assert.Same(instance.transform.Find("Body")!.gameObject, holder.target);
            Assert.Same(instance.transform.Find("Body/Text")!.GetComponent<Label>(), holder.label);
            Assert.Equal(1, holder.created);
            var text = (RectTransform)instance.transform.Find("Body/Text")!;
            Assert.Equal(new Vector2(10, 20), text.sizeDelta);
            Assert.Equal(new Vector2(1, 1), text.anchorMax);
        }
        Assert.Null(loose.transform.parent);
        Assert.Same(parent.transform, placed.transform.parent);
        // The parent's 100 plus the local 1 gives 101; the local position itself was not adjusted
        // to the parent.
        Assert.Equal(new Vector3(101, 2, 3), placed.transform.position);
        // Two copies were made, yet the template itself must still be dormant.
        Assert.Equal(0, template.GetComponent<Holder>()!.created);
        Assert.Contains(loose, SceneManager.ActiveScene.GetRootGameObjects());
    }

    /// <summary>
    /// Each row holds one component's JSON, the exact path of its fault and a piece of the message.
    /// The path goes as deep as the fault does: a wrong second number is reported at numbers[1],
    /// counted from zero. Several rows sit just past a limit, such as 256 for a byte. In the label
    /// row P does exist, but it carries no Label, which counts as a dangling reference too.
    /// </summary>
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        { """{ "type": "No.Such.Type" }""", "$.root.components[0].type", "unknown type 'No.Such.Type'" },
        { """{ "type": "System.String" }""", "$.root.components[0].type", "is not a component type" },
        { """{ "type": "KilnEngine.Transform" }""", "$.root.components[0].type", "\"transform\" or \"rect\"" },
        { """{ "type": "KilnEngine.Behaviour" }""", "$.root.components[0].type", "is abstract" },
        { $$"""{ "type": "{{Holder}}", "fields": { "cuont": 1 } }""", "$.root.components[0].fields.cuont", "unknown field 'cuont'" },
        { $$"""{ "type": "{{Holder}}", "fields": { "Secret": 1 } }""", "$.root.components[0].fields.Secret", "unknown field 'Secret'" },
        { $$"""{ "type": "{{Holder}}", "fields": { "count": "7" } }""", "$.root.components[0].fields.count", "wrong value kind: a string" },
        { $$"""{ "type": "{{Holder}}", "fields": { "count": 1.5 } }""", "$.root.components[0].fields.count", "not a whole number" },
        { $$"""{ "type": "{{Holder}}", "fields": { "small": 256 } }""", "$.root.components[0].fields.small", "outside the range" },
        { $$"""{ "type": "{{Holder}}", "fields": { "mood": "Happy" } }""", "$.root.components[0].fields.mood", "'Happy' is not a Mood" },
        { $$"""{ "type": "{{Holder}}", "fields": { "offset": { "x": 1, "q": 2 } } }""", "$.root.components[0].fields.offset.q", "unknown field 'q'" },
        { $$"""{ "type": "{{Holder}}", "fields": { "tint": "red" } }""", "$.root.components[0].fields.tint", "not a colour" },
        { $$"""{ "type": "{{Holder}}", "fields": { "numbers": [1, "2"] } }""", "$.root.components[0].fields.numbers[1]", "wrong value kind" },
        { $$"""{ "type": "{{Holder}}", "fields": { "offset": null } }""", "$.root.components[0].fields.offset", "null cannot be stored" },
        { $$"""{ "type": "{{Holder}}", "fields": { "label": { "ref": "P" } } }""", "$.root.components[0].fields.label", "dangling reference: 'P' has no Kiln.Assets.Tests.Engine.Label" },
        { $$"""{ "type": "{{Holder}}", "fields": { "count": { "ref": "P" } } }""", "$.root.components[0].fields.count", "a reference cannot be stored in a System.Int32" },
        { $$"""{ "type": "{{Holder}}", "fields": { "target": "P" } }""", "$.root.components[0].fields.target", "is given as {\"ref\"" },
        { $$"""{ "type": "{{Holder}}", "fields": { "icon": { "asset": "Assets/a.png" } } }""", "$.root.components[0].fields.icon", "no bundle or resource folder" },
        { $$"""{ "type": "{{Label}}", "enabled": false }""", "$.root.components[0].enabled", "cannot be disabled" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Bad_template_names_the_document_and_the_place(string component, string jsonPath, string problem)
    {
        // The component is the sole one on a root named P, which is why the expected paths start
        // with $.root.components[0] and the references say "P".
        var json = $$"""{ "root": { "name": "P", "components": [ {{component}} ] } }""";

        var error = Assert.Throws<DocumentException>(() => SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate(json, "Assets/Bad.prefab"), null));

        // Name and path must match exactly, while the message need only contain the given piece.
        Assert.Equal(("Assets/Bad.prefab", jsonPath), (error.DocumentName, error.JsonPath));
        Assert.Contains(problem, error.Problem);
    }

    /// <summary>
    /// Placement goes by the same rules as component fields: unknown names and wrong kinds are
    /// reported at the innermost member. The value 1e39 is a valid JSON number but lies above the
    /// largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "P", "transform": { "position": { "x": 1 } } }""", "$.root.transform.position", "unknown transform field 'position'")]
    [InlineData("""{ "name": "P", "transform": { "sizeDelta": { "x": 1 } } }""", "$.root.transform.sizeDelta", "belongs to a rect transform")]
    [InlineData("""{ "name": "P", "rect": { "pivot": 3 } }""", "$.root.rect.pivot", "wrong value kind")]
    [InlineData("""{ "name": "P", "transform": { "localPosition": { "x": 1, "w": 2 } } }""", "$.root.transform.localPosition.w", "unknown field 'w'")]
    [InlineData("""{ "name": "P", "rect": { "pivot": { "x": 0, "z": 1 } } }""", "$.root.rect.pivot.z", "unknown field 'z'")]
    [InlineData("""{ "name": "P", "transform": { "localScale": { "x": "big" } } }""", "$.root.transform.localScale.x", "wrong value kind")]
    [InlineData("""{ "name": "P", "transform": { "localPosition": { "y": 1e39 } } }""", "$.root.transform.localPosition.y", "outside the range")]
    public void Bad_placement_names_the_place(string root, string jsonPath, string problem)
    {
        var error = Assert.Throws<DocumentException>(() => SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate($$"""{ "root": {{root}} }""", "T"), null));

        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void A_vector_that_names_some_members_keeps_the_others()
    {
        var template = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate(
            """{ "root": { "name": "P", "rect": { "sizeDelta": { "x": 10, "y": 20 }, "pivot": { "y": 1 } } } }""", "T"), null);
        var rect = (RectTransform)template.transform;

        // The pivot's x was not named and keeps 0.5, so a partial vector is laid over the present
        // value and does not start from zero.
        Assert.Equal((new Vector2(10, 20), new Vector2(0.5f, 1)), (rect.sizeDelta, rect.pivot));

        var plain = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate(
            """{ "root": { "name": "Q", "transform": { "localScale": { "z": 3 }, "localPosition": { "x": 1, "y": 2 } } } }""", "T"), null);

        // The same with a plain transform: an unnamed scale member stays 1, while an unnamed
        // position member stays 0.
        Assert.Equal((new Vector3(1, 1, 3), new Vector3(1, 2, 0)), (plain.transform.localScale, plain.transform.localPosition));
    }

    [Fact]
    public void Layers_can_be_named()
    {
        // The name has to be registered before the build, which looks it up to get the layer
        // number 8.
        Layers.SetName(8, "Hero");

        var named = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate("""{ "root": { "name": "P", "layer": "Hero" } }""", "T"), null);

        Assert.Equal(8, named.layer);
        var error = Assert.Throws<DocumentException>(() => SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate("""{ "root": { "name": "P", "layer": "Nope" } }""", "T"), null));
        Assert.Equal(("$.root.layer", "unknown layer 'Nope'"), (error.JsonPath, error.Problem));
    }

    [Fact]
    public void Scene_document_builds_into_the_active_scene_and_comes_alive()
    {
        // A refers to B, a root declared after it, so the reference can only be resolved once both
        // roots exist.
        var document = SceneDocument.ParseScene($$"""
            { "roots": [ { "name": "A", "components": [ { "type": "{{Holder}}", "fields": { "target": { "ref": "B" } } } ] }, { "name": "B" } ] }
            """, "Town.scene.json");

        var roots = SceneBuilder.BuildIntoActiveScene(document, null);

        // Roots appear in the order of the document, which is also what lets roots[0] and roots[1]
        // below stand for A and B.
        Assert.Equal(["A", "B"], SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal(1, roots[0].GetComponent<Holder>()!.created);
        Assert.Same(roots[1], roots[0].GetComponent<Holder>()!.target);
    }

    [Fact]
    public void Preparing_a_scene_on_another_thread_creates_nothing_and_leaves_its_faults_to_the_build()
    {
        var good = SceneDocument.ParseScene($$"""
            { "roots": [ { "name": "A", "components": [ { "type": "{{Holder}}", "fields": { "target": { "ref": "B" } } } ] },
                         { "name": "B", "rect": {}, "components": [ { "type": "{{Label}}" } ] } ] }
            """, "Town.scene.json");
        // Three types that cannot be used: an unknown one, one that is no component and an
        // abstract one. Preparation meets them all but has to leave the reporting to the build.
        var bad = SceneDocument.ParseScene("""
            { "roots": [ { "name": "A", "components": [ { "type": "No.Such.Type" }, { "type": "System.String" }, { "type": "KilnEngine.Behaviour" } ] } ] }
            """, "Bad.scene.json");

        // An exception that escaped on this thread would end the whole test process instead of
        // failing one test, so Prepare must get through the bad document without throwing.
        var other = new Thread(() =>
        {
            ScenePreparation.Prepare(good);
            ScenePreparation.Prepare(bad);
        });
        other.Start();
        other.Join();

        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
        // The build reports the first fault in document order and is the one place where it
        // surfaces.
        var error = Assert.Throws<DocumentException>(() => SceneBuilder.BuildIntoActiveScene(bad, null));
        Assert.Equal("unknown type 'No.Such.Type'", error.Problem);
        // The good document must still build after having been prepared on another thread and
        // after the bad one failed.
        var roots = SceneBuilder.BuildIntoActiveScene(good, null);
        Assert.Equal(1, roots[0].GetComponent<Holder>()!.created);
        Assert.Same(roots[1], roots[0].GetComponent<Holder>()!.target);
    }

    [Fact]
    public void A_scene_that_fails_half_way_adds_nothing()
    {
        // The fault is in the second root, so A is already past its turn when the build stops.
        // Were roots added to the scene one by one, A would be left behind.
        var document = SceneDocument.ParseScene($$"""
            { "roots": [ { "name": "A" }, { "name": "B", "components": [ { "type": "{{Holder}}", "fields": { "nope": 1 } } ] } ] }
            """, "Town.scene.json");

        Assert.Throws<DocumentException>(() => SceneBuilder.BuildIntoActiveScene(document, null));

        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void An_event_field_set_from_a_document_keeps_the_event_class_its_component_gave_it()
    {
        // The event is given as an object with a list of calls, and the call's target is the
        // list's own root object.
        var template = SceneBuilder.BuildTemplate(SceneDocument.ParseTemplate($$"""
            { "root": { "name": "List", "rect": {}, "components": [ { "type": "KilnEngine.UI.RecycleVerticalScrollRectMulti",
                "fields": { "onValueChanged": { "m_PersistentCalls": [ { "m_Target": { "ref": "List" }, "m_MethodName": "Moved" } ] } } } ] } }
            """, "List.prefab"), null);

        var list = template.GetComponent<KilnEngine.UI.RecycleVerticalScrollRectMulti>()!;

        // IsType demands the exact class. An event newly made from a more general class would fail
        // here, even if it held the same call.
        Assert.IsType<KilnEngine.UI.RecycleScrollRect.ScrollValueEvent>(list.onValueChanged);
        // Shows that the document's one call really arrived in the event that was kept.
        Assert.Equal(1, list.onValueChanged.GetPersistentEventCount());
    }
}
