/*
 * Writes a small content folder to a temporary place, packs it in the constructor and hands out
 * the paths of the two resulting bundles. Tests create one instance, open a bundle with Load or
 * point the engine at Packed, and dispose the instance when done. The files refer to one another
 * by asset name, so changing a name in pack.json means changing the references in the templates,
 * the data files and the tests.
 */
using Kiln.Pack.Images;
using Kiln.Pack.Packing;
using Kiln.Tests.Shared;
using KilnEngine;

namespace Kiln.Assets.Tests.Engine;

/// <summary>
/// A content folder whose templates use real component types: a shared bundle of art, data and settings, and a UI
/// bundle whose templates refer to it. Packed with the header on every bundle (no resource settings given).
/// </summary>
public sealed class EngineContent : IDisposable
{
    private const string Holder = "Kiln.Assets.Tests.Engine.Holder";

    private readonly TempFolder _folder = new();

    public EngineContent()
    {
        // Each key is an asset name or prefix and each value the file or folder behind it:
        // art/dot.png becomes Assets/Art/dot.png. The material is mapped as a single file.
        _folder.Write("pack.json", """
            { "scenes": ["scenes/Boot.scene.json"],
              "bundles": [
                { "name": "shared.kiln3d", "assets": { "Assets/Art/": "art/", "Assets/Data/": "data/" } },
                { "name": "ui.kiln3d", "assets": { "Assets/Prefabs/": "prefabs/", "Assets/Materials/ui.mat.json": "ui.mat.json" } } ] }
            """);
        // A picture described by shapes instead of pixels. Other files refer to it as
        // Assets/Art/ember.png, not by the recipe's file name.
        _folder.Write("art/ember.recipe.json", """
            { "width": 4, "height": 2, "background": "#102030", "shapes": [ { "rect": [0, 0, 1, 1], "color": "#FF0000" } ],
              "sprite": { "pivot": { "x": 0.5, "y": 0 }, "pixelsPerUnit": 2 } }
            """);
        // Nine pixels at four bytes each make the 36 bytes.
        _folder.Write("art/dot.png", PngEncoder.Encode(new DecodedImage(3, 3, new byte[36])));
        // Sprite settings sit beside the picture under its full name plus ".sprite.json". The
        // rectangle starts at 1 and is 2 wide, so it ends exactly at the picture's edge of 3.
        _folder.Write("art/dot.png.sprite.json", """{ "rect": { "x": 1, "y": 1, "width": 2, "height": 2 }, "border": { "left": 1 } }""");
        _folder.Write("art/tiny.ttf", [0, 1, 0, 0, 7]);
        _folder.Write("data/notes.txt", "\uFEFF说明");
        _folder.Write("data/tuning.asset", """
            { "type": "Kiln.Assets.Tests.Engine.GameTuning", "fields": { "gravity": 3.5, "title": "Ember", "icon": { "asset": "Assets/Art/ember.png" } } }
            """);
        _folder.Write("data/grass.tile.json", """{ "sprite": { "asset": "Assets/Art/dot.png" }, "color": "#00FF00", "colliderType": "Grid" }""");
        _folder.Write("data/intro.timeline.json", """
            { "duration": 4, "tracks": [ { "name": "talk", "type": "Dialogue", "clips": [ { "name": "hello", "start": 0.5, "duration": 2, "data": "line-1" } ] } ] }
            """);
        _folder.Write("data/path.spline.json", """{ "closed": true, "knots": [ { "position": { "x": 1, "y": 2, "z": 0 } }, { "position": { "x": 3 } } ] }""");
        _folder.Write("ui.mat.json", """
            { "shader": "UI/Default", "renderQueue": 3000, "textures": { "_MainTex": { "asset": "Assets/Art/dot.png" } },
              "floats": { "_Cutoff": 0.25 }, "colors": { "_Color": "#FF0000" }, "keywords": ["OUTLINE_ON"] }
            """);
        // Mixes three kinds of reference: to the shared bundle (icon, texture, notes, tile), to
        // its own bundle (material, template) and to an object within the same tree (target).
        _folder.Write("prefabs/Panel.prefab", $$"""
            { "root": { "name": "Panel", "transform": { "localPosition": { "x": 5, "y": 0, "z": 0 } },
                "components": [ { "type": "{{Holder}}", "fields": {
                  "icon": { "asset": "Assets/Art/ember.png" }, "texture": { "asset": "Assets/Art/dot.png" },
                  "notes": { "asset": "Assets/Data/notes.txt" }, "material": { "asset": "Assets/Materials/ui.mat.json" },
                  "tile": { "asset": "Assets/Data/grass.tile.json" }, "template": { "asset": "Assets/Prefabs/Child.prefab" },
                  "target": { "ref": "Panel/Slot" } } } ],
                "children": [ { "name": "Slot" } ] } }
            """);
        _folder.Write("prefabs/Child.prefab", $$"""{ "root": { "name": "Child", "components": [ { "type": "{{Holder}}", "fields": { "count": 3 } } ] } }""");
        // The scene is listed apart from the bundles, so its icon can be found only once the
        // shared bundle is loaded.
        _folder.Write("scenes/Boot.scene.json", $$"""
            { "roots": [ { "name": "Sign", "components": [ { "type": "{{Holder}}", "fields": { "icon": { "asset": "Assets/Art/dot.png" } } } ] } ] }
            """);
        Packed = _folder["Packed"];
        // Packing comes last because it has to see every file written above.
        ContentPacker.Pack(_folder.Root, Packed);
    }

    public string Packed { get; }

    public string Shared => Path.Combine(Packed, "Bundle/shared.kiln3d");

    public string Ui => Path.Combine(Packed, "Bundle/ui.kiln3d");

    /// <summary>
    /// Adds a file after packing, so it does not become part of either bundle.
    /// </summary>
    public string Write(string relative, byte[] bytes) => _folder.Write(relative, bytes);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Skips the header in front of the bundle data, and turns a failed load into an exception
    /// naming the file so that a test does not go on with null.
    /// </summary>
    public static AssetBundle Load(string file) => AssetBundle.LoadFromFile(file, 0, BundleFormat.HeaderSize)
        ?? throw new InvalidOperationException($"{file} did not load");
}
