/*
 * Clicks on the links of a Text and checks where RichTextLink sends their ids. An id that is a web
 * address goes to the engine's UrlOpener, recorded in Opened, and other ids go to the
 * ClickedOnLink event, recorded in _raised. The constructor forces a layout so that the link boxes
 * which On turns into screen points exist without a frame.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace Game.Tests.Pointer;

public sealed class RichTextLinkTests : UIWorldTest
{
    /// <summary>
    /// Static because arguments to the base constructor cannot use instance fields; the constructor
    /// clears it for each test.
    /// </summary>
    static readonly List<string> Opened = [];

    readonly Text _text;
    readonly RichTextLink _links;
    readonly List<string> _raised = [];

    public RichTextLinkTests()
        : base(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600, UrlOpener = Opened.Add })
    {
        Opened.Clear();
        RectTransform rect = NewRect("Story", Root.transform, 700, 40);
        _text = rect.gameObject.AddComponent<Text>();
        _text.text = "see <link=\"https://example.org/x\">site</link> or <link=\"quest_7\">quest</link> or <link=\"HTTPS://loud\">LOUD</link> end";
        _links = rect.gameObject.AddComponent<RichTextLink>();
        _links.ClickedOnLink!.AddListener(_raised.Add);
        KilnEngine.UI.Canvas.ForceUpdateCanvases();
    }

    /// <summary>A screen point in the middle of the link's first box.</summary>
    (float X, float Y) On(int link)
    {
        Rect box = _text.links[link].Boxes[0];
        Vector3 p = _text.rectTransform.TransformPoint(new Vector3(box.center.x, box.center.y, 0));
        return (p.x, p.y);
    }

    void ClickOn((float X, float Y) at) => _links.OnPointerClick(PointerAt(at.X, at.Y));

    [Fact]
    public void A_web_link_opens_and_any_other_id_goes_to_the_event_exactly()
    {
        ClickOn(On(0));
        Assert.Equal(["https://example.org/x"], Opened);
        Assert.Empty(_raised);

        ClickOn(On(1));
        ClickOn(On(2));
        // The upper-case scheme lands here and not in Opened: the test for a web address is
        // case-sensitive, and the id arrives unchanged.
        Assert.Equal(["quest_7", "HTTPS://loud"], _raised);
        Assert.Single(Opened);
    }

    [Fact]
    public void A_click_beside_the_links_does_nothing()
    {
        var (x, y) = On(0);
        // First a point left of the first link's box, then one 200 above a text that is 40 high.
        ClickOn((x - 60, y));
        ClickOn((x, y + 200));
        Assert.Empty(_raised);
        Assert.Empty(Opened);
    }

    [Fact]
    public void The_hit_test_goes_through_the_canvas_camera_and_none_for_an_overlay()
    {
        ClickOn(On(1));
        Assert.Null(_links.CameraToUse);

        var camera = new GameObject("UICamera").AddComponent<Camera>();
        var canvas = Root.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        ClickOn(On(1));
        Assert.Same(camera, _links.CameraToUse);
        Assert.Equal(["quest_7", "quest_7"], _raised);
    }

    [Fact]
    public void Without_a_text_or_a_canvas_a_click_does_nothing()
    {
        var bare = NewRect("Bare", Root.transform, 100, 100).gameObject.AddComponent<RichTextLink>();
        bare.OnPointerClick(PointerAt(400, 300));

        // Detaching the text leaves its links in place but no canvas above it, the second way a
        // click can come to nothing.
        _text.transform.SetParent(null, true);
        ClickOn(On(1));
        Assert.Empty(_raised);
    }
}
