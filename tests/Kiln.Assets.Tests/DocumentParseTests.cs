/*
 * Parses scene and template JSON through SceneDocument, and scene lists through SceneBuildList,
 * without creating any engine objects. Valid input is checked for its object tree, its fields and
 * the JSON path kept with each part. Malformed input must raise a DocumentException that carries
 * the document name, the place and the problem separately, so that a bad file can be corrected
 * from the message alone.
 */
using KilnEngine.Scenes;

namespace Kiln.Assets.Tests;

public class DocumentParseTests
{
    /// <summary>
    /// Covers both kinds of reference: "ref" points to an object by its path of names from the
    /// root, "asset" to a packed file. The second icon sits one object deeper, so finding it needs
    /// a search through arrays and nested objects.
    /// </summary>
    private const string Panel = """
        { "root": { "name": "Panel", "layer": 5, "tag": "UI", "rect": { "sizeDelta": { "x": 10, "y": 20 } },
            "components": [ { "type": "Demo.Holder", "fields": {
                "label": { "ref": "Panel/Body/Label" },
                "icons": [ { "asset": "Assets/a.png" }, { "nested": { "asset": "Assets/b.png" } } ] } } ],
            "children": [ { "name": "Body", "active": false, "children": [ { "name": "Label" } ] } ] } }
        """;

    [Fact]
    public void Template_parses_into_objects_fields_and_references()
    {
        var document = SceneDocument.ParseTemplate(Panel, "Assets/Panel.prefab");

        var root = Assert.Single(document.Roots);
        // IsRect is true because the object has a "rect" key where another would have "transform";
        // the fields under it land in Transform either way.
        Assert.Equal(("Panel", 5, "UI", true), (root.Name, root.Layer, root.Tag, root.IsRect));
        Assert.Equal("sizeDelta", Assert.Single(root.Transform).Name);
        var holder = Assert.Single(root.Components);
        Assert.Equal(("Demo.Holder", "$.root.components[0]"), (holder.TypeName, holder.JsonPath));
        Assert.Equal(["label", "icons"], holder.Fields.Select(f => f.Name));
        Assert.False(root.Children[0].Active);
        // The lookup path uses object names and begins with the root's own name, while JsonPath
        // uses array positions: Panel/Body/Label is children[0].children[0] under the root.
        Assert.Equal("$.root.children[0].children[0]", document.FindObject("Panel/Body/Label").JsonPath);
        // Lists asset references in document order with the place of each. The "label" field is
        // absent because it refers to an object, not to an asset.
        Assert.Equal(
            [("Assets/a.png", "$.root.components[0].fields.icons[0]"), ("Assets/b.png", "$.root.components[0].fields.icons[1].nested")],
            document.AssetReferences.Select(r => (r.Target, r.JsonPath)));
    }

    [Fact]
    public void Scene_holds_several_roots_and_references_start_at_a_root_name()
    {
        // The component on B refers to A, a different root, so references must be resolved against
        // the whole scene and not just the tree that holds them.
        var document = SceneDocument.ParseScene("""
            { "roots": [ { "name": "A" }, { "name": "B", "components": [ { "type": "T", "fields": { "other": { "ref": "A" } } } ] } ] }
            """, "Town.scene.json");

        Assert.Equal(["A", "B"], document.Roots.Select(r => r.Name));
        Assert.Equal(DocumentKind.Scene, document.Kind);
    }

    /// <summary>
    /// Each row holds the JSON, the expected place and a part of the problem. A missing key is
    /// reported at the object that lacks it ($.root for "name"), a wrong value at the value itself
    /// ($.root.layer for 32). Text that cannot be parsed has no JSON path, so its place is a line
    /// number. Two children named "b" are reported at the reference to a/b, which cannot choose
    /// between them.
    /// </summary>
    public static TheoryData<string, string, string> BadDocuments => new()
    {
        { """{ "root": { "name": """, "line 1", "not valid JSON" },
        { """[1]""", "$", "a template is a JSON object" },
        { """{ }""", "$", "missing \"root\"" },
        { """{ "roots": [] }""", "$.roots", "unknown key 'roots'" },
        { """{ "root": 3 }""", "$.root", "an object description is a JSON object" },
        { """{ "root": { } }""", "$.root", "missing \"name\"" },
        { """{ "root": { "name": 7 } }""", "$.root.name", "\"name\" is a string" },
        { """{ "root": { "name": "a/b" } }""", "$.root.name", "contains '/'" },
        { """{ "root": { "name": "a", "colour": 1 } }""", "$.root.colour", "unknown key 'colour'" },
        { """{ "root": { "name": "a", "layer": 32 } }""", "$.root.layer", "outside 0..31" },
        { """{ "root": { "name": "a", "layer": 1.5 } }""", "$.root.layer", "is an integer" },
        { """{ "root": { "name": "a", "active": "yes" } }""", "$.root.active", "true or false" },
        { """{ "root": { "name": "a", "transform": {}, "rect": {} } }""", "$.root", "not both" },
        { """{ "root": { "name": "a", "components": {} } }""", "$.root.components", "is an array" },
        { """{ "root": { "name": "a", "components": [ { "fields": {} } ] } }""", "$.root.components[0]", "missing \"type\"" },
        { """{ "root": { "name": "a", "components": [ { "type": "" } ] } }""", "$.root.components[0].type", "empty type name" },
        { """{ "root": { "name": "a", "components": [ { "type": "T", "field": {} } ] } }""", "$.root.components[0].field", "unknown key" },
        { """{ "root": { "name": "a", "components": [ { "type": "T", "fields": [] } ] } }""", "$.root.components[0].fields", "fields are a JSON object" },
        { """{ "root": { "name": "a", "components": [ { "type": "T", "fields": { "f": 1, "f": 2 } } ] } }""", "$.root.components[0].fields.f", "given twice" },
        { """{ "root": { "name": "a", "components": [ { "type": "T", "fields": { "f": { "ref": "a", "x": 1 } } } ] } }""", "$.root.components[0].fields.f", "that one key only" },
        { """{ "root": { "name": "a", "components": [ { "type": "T", "fields": { "f": { "asset": 3 } } } ] } }""", "$.root.components[0].fields.f.asset", "non-empty string" },
        { """{ "root": { "name": "a", "components": [ { "type": "T", "fields": { "f": [ { "ref": "a/b" } ] } } ] } }""", "$.root.components[0].fields.f[0]", "dangling reference: no object 'a/b'" },
        {
            """{ "root": { "name": "a", "children": [ { "name": "b" }, { "name": "b" } ], "components": [ { "type": "T", "fields": { "f": { "ref": "a/b" } } } ] } }""",
            "$.root.components[0].fields.f", "ambiguous"
        },
        { """{ "root": { "name": "a", "children": [ { "name": "b", "children": 1 } ] } }""", "$.root.children[0].children", "is an array" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void Malformed_template_names_the_document_and_the_place(string json, string jsonPath, string problem)
    {
        var error = Assert.Throws<DocumentException>(() => SceneDocument.ParseTemplate(json, "Assets/Bad.prefab"));

        Assert.Equal(("Assets/Bad.prefab", jsonPath), (error.DocumentName, error.JsonPath));
        Assert.Contains(problem, error.Problem);
        // The message is composed as name, place, problem, in that order.
        Assert.StartsWith($"Assets/Bad.prefab: {jsonPath}: ", error.Message);
    }

    [Fact]
    public void Build_list_round_trips_and_refuses_a_broken_list()
    {
        var list = new SceneBuildList(["Boot", "Town"]);

        var back = SceneBuildList.Parse(list.ToJson(), "build.json");

        Assert.Equal(["Boot", "Town"], back.SceneNames);
        // A scene's file name is its position in the list, an underscore and its name, so moving a
        // scene within the list changes its file name.
        Assert.Equal("1_Town.scene.json", back.FileNameOf(1));
        Assert.Equal(1, back.IndexOf("Town"));
        Assert.Equal(-1, back.IndexOf("Nope"));
        // The first entry must have index 0; here it says 1, so the stated index disagrees with
        // the position.
        var error = Assert.Throws<DocumentException>(() => SceneBuildList.Parse("""{ "scenes": [ { "index": 1, "name": "Boot" } ] }""", "build.json"));
        Assert.Contains("expected index 0", error.Message);
        Assert.Throws<DocumentException>(() => SceneBuildList.Parse("""{ "scenes": [ { "name": "../x" } ] }""", "build.json"));
    }
}
