/*
 * Loads the UI gallery scene from disk and runs it end to end: layout, draw list, then a button
 * click and an opened dropdown. GalleryPath locates the file, Find reaches objects below the
 * scene's Canvas, and the single test walks through its stages in order, each relying on the
 * frames run before it. The expected numbers and names mirror the scene file, so editing that
 * sample can require changes here.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Scenes;
using KilnEngine.UI;

namespace Kiln.UI.Tests;

/// <summary>The UI gallery sample builds from its scene file, lays out, draws and takes clicks.</summary>
public sealed class GallerySceneTests : UITest
{
    private static string GalleryPath()
    {
        // Climbs from the test binaries' folder towards the root, taking the first folder that
        // holds the sample, so the build output depth does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "game", "samples", "UIGallery.scene.json");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("game/samples/UIGallery.scene.json not found above the test folder");
    }

    /// <summary>
    /// A wrong path yields null despite the "!", and surfaces as a null reference where the result
    /// is used.
    /// </summary>
    private static RectTransform Find(string path) => (RectTransform)GameObject.Find("Canvas")!.transform.Find(path)!;

    [Fact]
    public void The_gallery_builds_lays_out_draws_and_clicks()
    {
        // The gallery's reference resolution, so one UI unit is one pixel.
        Screen.SetSize(1280, 720);
        var document = SceneDocument.ParseScene(File.ReadAllText(GalleryPath()), "UIGallery");
        SceneBuilder.BuildIntoActiveScene(document, null);
        int clicks = 0;
        Find("Column/Button").GetComponent<Button>()!.onClick.AddListener(() => clicks++);

        Frame();

        Assert.Equal((8f, 8f, 404f, 48f), Box(Find("Column/Button")));
        // The button's top of 8, its height of 48 and a gap of 16 put the toggle at 72.
        Assert.Equal(8 + 48 + 16, Box(Find("Column/Toggle")).Top);
        // A hundred rows of 56, the 99 gaps of 8 between them and 16 of padding: 6408.
        Assert.Equal(16 + 100 * 56 + 99 * 8, Find("List/Content").rect.height);
        Assert.Equal("简体中文", Find("Column/Dropdown/Label").GetComponent<KilnEngine.UI.Text>()!.text);
        Assert.False(Find("Column/Dropdown/Template").gameObject.activeSelf);
        Assert.Equal(0.6f, Find("Column/Slider").GetComponent<Slider>()!.value, 3);
        var frame = SceneRenderer.Frame.Items.ToArray();
        Assert.True(frame.Count(i => i.Kind == DrawItemKind.Mesh) > 20);
        Assert.Contains(frame, i => i.Kind == DrawItemKind.Text && i.Text!.Text == "Press me");
        Assert.Equal("docs", Find("Title").GetComponent<KilnEngine.UI.Text>()!.links.Single().Id);

        var corners = Find("Column/Button").GetWorldCorners();
        // Corners 0 and 2 are diagonal opposites, so their average is the centre.
        Input.MoveTo((corners[0] + corners[2]) / 2);
        Frame();
        Input.Press();
        Frame();
        Input.Release();
        Frame();
        Assert.Equal(1, clicks);

        var dropdown = Find("Column/Dropdown").GetWorldCorners();
        Input.MoveTo((dropdown[0] + dropdown[2]) / 2);
        Frame();
        Input.Press();
        Frame();
        Input.Release();
        Frame();
        var list = Find("Column/Dropdown/Dropdown List");
        Assert.Equal(["Item 0: English", "Item 1: 简体中文", "Item 2: 日本語"],
            list.GetComponentsInChildren<Toggle>().Select(t => t.Name));
        // The item switched on when the list opens is the current option, matching the caption
        // checked earlier.
        Assert.StartsWith("Item 1", list.GetComponentsInChildren<Toggle>().Single(t => t.isOn).Name, StringComparison.Ordinal);
    }
}
