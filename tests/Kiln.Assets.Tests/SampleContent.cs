/*
 * Writes a complete source folder for the packer, with pack.json mapping asset paths to the files
 * beside it. The pieces refer to each other on purpose: the panel and a scene use sprites from the
 * shared bundle, the material uses its texture, and the script bundle names the UI bundle as a
 * dependency. Tests change single files afterwards to make a second version, so paths and contents
 * here are relied on by their assertions.
 */
using Kiln.Pack.Images;
using Kiln.Tests.Shared;
using KilnEngine;

namespace Kiln.Assets.Tests;

/// <summary>
/// A small content folder: a shared bundle (a rendered recipe, a hand-made PNG with a sprite file, a font),
/// a UI bundle whose template refers to the shared sprite, a script bundle, the resource settings bundle,
/// built-in resources, two scenes and a files folder.
/// </summary>
internal static class SampleContent
{
    /// <summary>
    /// The caller owns the returned folder and must dispose it. A given packJson replaces the whole
    /// default description, while the other files are written just the same.
    /// </summary>
    public static TempFolder Create(bool settingsHeader = false, string? packJson = null)
    {
        var folder = new TempFolder();
        folder.Write("pack.json", packJson ?? PackJson);
        // Other files refer to this recipe as Assets/Media/Art/ember.png, the image it is rendered
        // to, and not by its own file name.
        folder.Write("art/ember.recipe.json", """
            { "width": 4, "height": 2, "background": "#102030",
              "shapes": [ { "rect": [0, 0, 2, 2], "color": "#FF0000" } ],
              "sprite": { "pivot": { "x": 0.5, "y": 0 }, "pixelsPerUnit": 4 } }
            """);
        // Four bytes for each of 3 x 3 pixels make 36. All stay zero except the fourth byte of the
        // first pixel.
        var pixels = new byte[3 * 3 * 4];
        pixels[3] = 255;
        folder.Write("art/dot.png", PngEncoder.Encode(new DecodedImage(3, 3, pixels)));
        // The rectangle starts at 1 and is 2 wide and high, so it ends exactly at the edge of the
        // 3 x 3 image.
        folder.Write("art/dot.png.sprite.json", """{ "rect": { "x": 1, "y": 1, "width": 2, "height": 2 } }""");
        folder.Write("fonts/tiny.ttf", [0, 1, 0, 0, 9, 9]);
        // "icon" points into another bundle, while "self" points to the Label child of this same
        // template, so both kinds of reference get packed.
        folder.Write("templates/Panel.prefab", """
            { "root": { "name": "Panel", "components": [
                { "type": "Demo.Holder", "fields": { "icon": { "asset": "Assets/Media/Art/ember.png" }, "self": { "ref": "Panel/Label" } } } ],
              "children": [ { "name": "Label" } ] } }
            """);
        folder.Write("data/ui.mat.json", """{ "shader": "UI/Default", "textures": { "_MainTex": { "asset": "Assets/Media/Art/dot.png" } } }""");
        folder.Write("scripts/main.qn.bytes", "print(1)");
        // With two dollar signs, single braces are plain JSON and double braces hold the inserted
        // value, which must be lower-case true or false to be valid JSON.
        folder.Write("settings/ResourceManagerSettings.asset",
            $$"""{ "type": "PRYMResource.Runtime.ResourceManagerSettings", "fields": { "mediaPath": "Assets/", "encryAssetBundle": {{(settingsHeader ? "true" : "false")}} } }""");
        folder.Write("resources/game_settings.json", """{ "EnableHotUpdate": false }""");
        folder.Write("resources/qn/QnStartArgs.asset", """{ "type": "toqn.runtime.QNStartArgs", "fields": {} }""");
        folder.Write("scenes/Boot.scene.json", """{ "roots": [ { "name": "Boot" } ] }""");
        folder.Write("scenes/Town.scene.json", """{ "roots": [ { "name": "Sign", "components": [ { "type": "Demo.Holder", "fields": { "icon": { "asset": "Assets/Media/Art/dot.png" } } } ] } ] }""");
        folder.Write("packed/client.json", """{ "enable": true }""");
        folder.Write("packed/version.txt", "1.0.0");
        return folder;
    }

    /// <summary>
    /// A key ending in a slash maps a whole folder, and other keys map one file. Just ui.kiln3d
    /// asks for a header.
    /// </summary>
    public const string PackJson = """
        {
          "scenes": ["scenes/Boot.scene.json", "scenes/Town.scene.json"],
          "resources": "resources",
          "files": "packed",
          "bundles": [
            { "name": "assets_media_basesetings_resourcemanagersettings.kiln3d",
              "assets": { "Assets/Media/BaseSettings/ResourceManagerSettings.asset": "settings/ResourceManagerSettings.asset" } },
            { "name": "shared.kiln3d", "assets": { "Assets/Media/Art/": "art/", "Assets/Media/Fonts/tiny.ttf": "fonts/tiny.ttf" } },
            { "name": "ui.kiln3d", "header": true,
              "assets": { "Assets/Media/Prefabs/Panel.prefab": "templates/Panel.prefab", "Assets/Media/Materials/ui.mat.json": "data/ui.mat.json" } },
            { "name": "qnscripts.kiln3d", "dependencies": ["ui.kiln3d"], "assets": { "Assets/QN/main.qn.bytes": "scripts/main.qn.bytes" } }
          ]
        }
        """;
}
