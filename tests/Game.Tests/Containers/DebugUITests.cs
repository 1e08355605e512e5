/*
 * Checks three kinds of helper components: DebugUI, which shows or hides marked objects with one
 * static switch, a billboard that follows the main camera, and containers that look up curves or
 * objects by name. The switch acts at once on marked objects in the active scene, and an object
 * activated while it is off hides itself.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.Rendering;

namespace Game.Tests.Containers;

public sealed class DebugUITests : GameWorldTest
{
    /// <summary>
    /// The object is made inactive before the component is added, so DebugUI does not react until
    /// the caller activates it; it is returned inactive.
    /// </summary>
    static GameObject Marked(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }
        go.AddComponent<DebugUI>();
        return go;
    }

    [Fact]
    public void The_switch_reaches_marked_objects_of_the_active_scene_under_inactive_parents_too()
    {
        DebugUI.EnableDebug = true;
        var hidden = new GameObject("HiddenParent");
        hidden.SetActive(false);
        GameObject deep = Marked("Deep", hidden.transform);
        GameObject top = Marked("Top");
        top.SetActive(true);
        GameObject kept = Marked("Kept");
        // This moves the object out of the active scene, beyond the reach of the switch.
        EngineObject.DontDestroyOnLoad(kept);
        kept.SetActive(true);

        DebugUI.EnableDebug = false;

        Assert.False(top.activeSelf);
        Assert.False(deep.activeSelf);
        Assert.True(kept.activeSelf);
        Assert.False(hidden.activeSelf);

        DebugUI.EnableDebug = true;
        // Deep was inactive from the start, so this is where it shows that the switch reaches it:
        // its own flag turns on although its parent stays inactive.
        Assert.True(top.activeSelf && deep.activeSelf);
    }

    [Fact]
    public void A_marked_object_that_becomes_active_with_the_switch_off_turns_itself_off()
    {
        // The test does not touch the switch and relies on it being off at the start, which the
        // last assertion confirms.
        GameObject panel = Marked("Panel");

        panel.SetActive(true);

        Assert.False(panel.activeSelf);
        Assert.False(DebugUI.EnableDebug);
    }

    [Fact]
    public void A_billboard_copies_the_main_camera_turn_and_without_one_turns_itself_off()
    {
        // No main camera exists yet, so the billboard disables itself as soon as it is added,
        // before any frame.
        var alone = new GameObject("Alone").AddComponent<LookAtMainCamera>();
        Assert.False(alone.enabled);

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.rotation = Quaternion.Euler(0, 0, 30);
        var billboard = new GameObject("Billboard").AddComponent<LookAtMainCamera>();
        Frame();

        Assert.True(billboard.enabled);
        Assert.Equal(cam.transform.rotation, billboard.transform.rotation);
    }

    [Fact]
    public void Curves_and_objects_are_found_by_exact_name()
    {
        var curves = new GameObject("Curves").AddComponent<CurveContainer>();
        var rise = AnimationCurve.Linear(0, 0, 1, 10);
        // Two entries share a name: the first one wins, as the second would give null.
        curves.allCurves = [new CurveContainer.CurveInfo { name = "rise", curve = rise }, new CurveContainer.CurveInfo { name = "rise", curve = null }];
        Assert.Same(rise, curves.FindCurve("rise"));
        Assert.Null(curves.FindCurve("Rise"));

        var objects = new GameObject("Objects").AddComponent<ObjectContainer<string>>();
        // Before a table is assigned, the names are empty and a query gives null instead of
        // throwing.
        Assert.Empty(objects.AllNames);
        Assert.Null(objects.Query("a"));
        objects.allObjects = new() { ["a"] = "A", ["b"] = "B" };
        Assert.Equal(["a", "b"], objects.AllNames);
        Assert.Equal("A", objects.GetResource("a"));
    }
}
