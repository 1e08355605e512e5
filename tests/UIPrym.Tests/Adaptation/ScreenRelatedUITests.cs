/*
 * Checks how ScreenRelatedUIManager tells registered components about the screen, and how
 * SafeAreaAdapter and EqualRatioScaler lay out their rectangles in response. Enabling a component
 * registers it and tells it at once; after that, a frame tells it again only if the size or safe
 * area has changed. Disabling takes it off the list. Tests change Screen first and then run Frame
 * to let the manager notice. Reading Instance creates a manager when there is none, so absence is
 * checked with IsInit or a search.
 */
using KilnEngine;
using KilnEngine.Scenes;
using KilnEngine.UI;
using UIPrym.Tests.Support;

namespace UIPrym.Tests.Adaptation;

/// <summary>The manager, its registrations and the two adapting components on an 800x600 screen.</summary>
public sealed class ScreenRelatedUITests : UIPrymTest
{
    [Fact]
    public void Registering_tells_at_once_and_a_frame_tells_only_of_a_change()
    {
        Screen.SetSafeArea(new Rect(0, 0, 800, 560));
        var recorder = NewCanvas().AddComponent<ScreenChangeRecorder>();
        Assert.Equal([(new Rect(0, 0, 800, 560), 800, 600)], recorder.Changes);

        Frame();
        Frame();
        Assert.Single(recorder.Changes);

        // Size and area both change before the next frame, so they arrive as one message, and the
        // second frame adds none.
        Screen.SetSize(600, 800);
        Screen.SetSafeArea(new Rect(0, 40, 600, 760));
        Frame();
        Frame();

        Assert.Equal((new Rect(0, 40, 600, 760), 600, 800), recorder.Changes[^1]);
        Assert.Equal(2, recorder.Changes.Count);
    }

    [Fact]
    public void A_disabled_component_is_no_longer_told_and_disabling_makes_no_manager()
    {
        var recorder = NewCanvas().AddComponent<ScreenChangeRecorder>();
        recorder.enabled = false;
        Screen.SetSize(640, 480);
        Frame();
        Assert.Single(recorder.Changes);
        Assert.Empty(ScreenRelatedUIManager.Instance.Registered);


        recorder.enabled = true;
        // With the manager gone, disabling has to unregister without reading Instance, which would
        // make a new manager just to leave it, for instance while a scene is being torn down.
        EngineObject.DestroyImmediate(ScreenRelatedUIManager.Instance.gameObject);
        recorder.enabled = false;
        Assert.False(ScreenRelatedUIManager.IsInit());
        Assert.Empty(EngineObject.FindObjectsOfType<ScreenRelatedUIManager>());
    }

    [Fact]
    public void An_adapter_inside_another_steps_aside()
    {
        var canvas = NewCanvas();
        var outer = NewRect("outer", canvas.transform, 100, 100);
        var inner = NewRect("inner", outer, 50, 50);
        // The outer adapter is added first, so the inner one finds it above itself and turns
        // itself off. Adapting both would apply the insets twice.
        var outerAdapter = Add<SafeAreaAdapter>(outer);
        var innerAdapter = Add<SafeAreaAdapter>(inner);

        Assert.True(outerAdapter.enabled);
        Assert.False(innerAdapter.enabled);
        Assert.Equal([outerAdapter], ScreenRelatedUIManager.Instance.Registered);
        Assert.Null(innerAdapter.Panel);
    }

    [Fact]
    public void The_adapted_panel_keeps_its_insets_inside_the_safe_area()
    {
        Screen.SetSafeArea(new Rect(40, 30, 720, 540));
        var canvas = NewCanvas();
        Frame();
        var panel = NewRect("panel", canvas.transform, 0, 0);
        panel.anchorMin = Vector2.zero;
        panel.anchorMax = Vector2.one;
        panel.offsetMin = new Vector2(10, 10);
        panel.offsetMax = new Vector2(-10, -10);

        var adapter = Add<SafeAreaAdapter>(panel);
        var corners = panel.GetWorldCorners();

        Assert.Same(panel, adapter.Panel);
        // The anchors are the area's edges as fractions of the screen: 40 / 800 and 30 / 600 give
        // 0.05, 760 / 800 and 570 / 600 give 0.95. The offsets of 10 stay, so the left edge lies
        // at 40 + 10 = 50 and the top at 570 - 10 = 560.
        Assert.Equal((new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.95f)), (panel.anchorMin, panel.anchorMax));
        Assert.Equal((50f, 40f, 750f, 560f), (Round(corners[0].x), Round(corners[0].y), Round(corners[2].x), Round(corners[2].y)));
    }

    [Fact]
    public void The_adapter_logs_the_new_area_and_ignores_a_screen_or_area_without_size()
    {
        var log = new StringWriter();
        // The log writer can only be given at engine start, so the engine is reset before the
        // canvas is made.
        Kiln.Tests.Shared.FreshProcess.Reset(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600, LogWriter = log });
        var canvas = NewCanvas();
        Frame();
        var panel = NewRect("Panel", canvas.transform, 0, 0);
        var adapter = Add<SafeAreaAdapter>(panel);
        Assert.Contains("New safe area applied to Panel: x=0, y=0, w=800, h=600 on full extents w=800, h=600", log.ToString(), StringComparison.Ordinal);

        // An area without width would collapse the panel, and a screen of width 0 would mean
        // dividing by zero; both calls must leave the anchors as they were.
        adapter.OnScreenChange(new Rect(10, 10, 0, 100), 800, 600);
        adapter.OnScreenChange(new Rect(10, 10, 100, 100), 0, 600);

        Assert.Equal((Vector2.zero, Vector2.one), (panel.anchorMin, panel.anchorMax));
    }

    /// <summary>
    /// The reference is 1080x1920, and the scale is the larger of the two parent ratios but at
    /// least 1. A 1080x2400 parent gives max(1, 1.25), so 1350x2400; 540x960 gives 0.5, raised to
    /// 1; 2160x1920 gives max(2, 1), so 2160x3840.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 1350, 2400)]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(2160, 1920, 2160, 3840)]
    public void The_scaler_covers_its_parent_at_the_reference_ratio_never_below_the_reference(float parentWidth, float parentHeight, float width, float height)
    {
        var canvas = NewCanvas();
        Frame();
        var parent = NewRect("parent", canvas.transform, parentWidth, parentHeight);
        // The element starts off-centre and scaled by 2, so the test can see the scaler reset
        // position, scale and anchors.
        var element = NewRect("element", parent, 10, 10, 33, 44);
        element.localScale = new Vector3(2, 2, 2);

        Add<EqualRatioScaler>(element);

        Assert.Equal(new Vector2(width, height), element.sizeDelta);
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), (element.anchorMin, element.anchorMax));
        Assert.Equal((Vector3.zero, Vector3.one), (element.localPosition, element.localScale));
    }

    [Fact]
    public void The_first_manager_stays_the_instance_when_a_second_one_goes_away()
    {
        var first = new GameObject("first").AddComponent<ScreenRelatedUIManager>();
        var second = new GameObject("second").AddComponent<ScreenRelatedUIManager>();
        Assert.Same(first, ScreenRelatedUIManager.Instance);

        // Destroying a manager that is not the instance must leave the instance alone; only the
        // loss of the instance itself clears it.
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Same(first, ScreenRelatedUIManager.Instance);
        Assert.Equal(SceneManager.PersistentScene, first.gameObject.scene);

        EngineObject.DestroyImmediate(first.gameObject);
        // IsInit has to be asked before Instance is read, because that read makes the new manager.
        Assert.False(ScreenRelatedUIManager.IsInit());
        var made = ScreenRelatedUIManager.Instance;
        Assert.Equal("Singleton of UIPrym.ScreenRelatedUIManager", made.gameObject.Name);
    }
}
