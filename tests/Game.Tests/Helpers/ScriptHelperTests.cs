/*
 * Exercises static helpers and small components that scripts call, with the engine reset before
 * each test. Two pieces of static state outlive a test, the GameThreadQueue and
 * GameUILoading.main, so the constructor and Dispose put them back. Log messages are gathered
 * through a handler into _logged, and Errors() reads the error entries from it. Tests that depend
 * on time step the engine in small fixed frames and count them.
 */
using Client.Engine;
using Client.Util;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Game.Tests.Helpers;

/// <summary>The script-facing helpers: the main-thread queue, the click components, the finding and layer helpers, the script-driven loading screen.</summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class ScriptHelperTests : IDisposable
{
    /// <summary>
    /// The log event can be raised on any thread, so both the handler and Errors() lock this list
    /// while they use it.
    /// </summary>
    private readonly List<(LogType Type, string Message)> _logged = [];

    public ScriptHelperTests()
    {
        Engine.ResetForTests();
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            lock (_logged)
            {
                _logged.Add((type, message));
            }
        };
        // A screen left by an earlier test would receive the static calls of this one, and the
        // test without a main screen relies on null here.
        GameUILoading.main = null;
    }

    public void Dispose()
    {
        // This also runs after tests that never started the queue or have already shut it down, so
        // Shutdown has to accept a stopped queue.
        GameThreadQueue.Shutdown();
        GameUILoading.main = null;
    }

    /// <summary>
    /// The result is a copy made under the lock, so callers can examine it while logging goes on.
    /// Only LogType.Error counts; warnings and other types are left out.
    /// </summary>
    private List<string> Errors()
    {
        lock (_logged)
        {
            return [.. _logged.Where(l => l.Type == LogType.Error).Select(l => l.Message)];
        }
    }

    // ---- GameThreadQueue ----

    [Fact]
    public void A_failing_action_is_logged_and_the_next_one_still_runs()
    {
        GameThreadQueue.Init();
        var ran = new List<int>();
        GameThreadQueue.Dispatch(() => ran.Add(1));
        GameThreadQueue.Dispatch(() => throw new InvalidOperationException("boom"));
        GameThreadQueue.Dispatch(() => ran.Add(3));

        GameThreadQueue.Drain();

        Assert.Equal([1, 3], ran);
        // Assert.Single returns the one error it finds, so this line checks both the count and the
        // start of the text. The stack trace after it varies and is not compared.
        Assert.StartsWith("GameThreadQueue receive a exception.\n error=boom \n stack=", Assert.Single(Errors()), StringComparison.Ordinal);
        // A second drain logs nothing new: the failing action left the queue when it ran and is
        // not tried again.
        GameThreadQueue.Drain();
        Assert.Single(Errors());
    }

    [Fact]
    public void Actions_queued_from_other_threads_all_run_on_the_draining_thread_and_later_ones_wait_for_the_next_drain()
    {
        GameThreadQueue.Init();
        int drainer = Environment.CurrentManagedThreadId;
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        // Parallel.For returns only when all its iterations are done, so the 400 actions are
        // queued before the drain begins.
        Parallel.For(0, 400, _ => GameThreadQueue.Dispatch(() => threads.Add(Environment.CurrentManagedThreadId)));
        bool second = false;
        // The outer action queues another one while the drain is running. Leaving that for the
        // next drain means an action that keeps queueing itself cannot hold one drain forever.
        GameThreadQueue.Dispatch(() => GameThreadQueue.Dispatch(() => second = true));

        GameThreadQueue.Drain();

        Assert.Equal(400, threads.Count);
        Assert.All(threads, t => Assert.Equal(drainer, t));
        Assert.False(second);
        GameThreadQueue.Drain();
        Assert.True(second);
    }

    [Fact]
    public void The_queue_works_only_between_its_start_and_its_end_and_a_new_start_drops_what_was_pending()
    {
        // This expects a stopped queue, which holds because Dispose shuts it down after each test
        // here.
        Assert.Throws<InvalidOperationException>(() => GameThreadQueue.Dispatch(() => { }));
        GameThreadQueue.Init();
        bool ran = false;
        GameThreadQueue.Dispatch(() => ran = true);
        // Starting again without a shutdown is allowed and empties the queue, so the drain below
        // finds nothing to run.
        GameThreadQueue.Init();
        GameThreadQueue.Drain();
        Assert.False(ran);
        GameThreadQueue.Shutdown();
        Assert.Throws<InvalidOperationException>(GameThreadQueue.Drain);
    }

    // ---- click components ----

    private static PointerEventData Click(GameObject pressed) => new(null) { pointerPress = pressed };

    [Fact]
    public void The_click_event_fires_only_for_a_press_on_its_own_object()
    {
        var parent = new GameObject("Parent", typeof(RectTransform));
        var child = new GameObject("Child", typeof(RectTransform));
        child.transform.SetParent(parent.transform, false);
        var click = parent.AddComponent<AdditionClickEvent>();
        int fired = 0;
        click.onClick.AddListener(() => fired++);

        // The parent's handler is called with a press that began on its child, as happens when a
        // click is passed up the tree. The component compares pointerPress with its own object and
        // ignores the mismatch.
        click.OnPointerClick(Click(child));
        Assert.Equal(0, fired);
        click.OnPointerClick(Click(parent));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_click_that_ends_a_drag_fires_nothing_and_the_next_click_fires_once()
    {
        var go = new GameObject("Draggable", typeof(RectTransform));
        var click = go.AddComponent<AdditionClickEventWithDrag>();
        int fired = 0;
        click.onClick.AddListener(() => fired++);

        // Beginning a drag sets hasDragged, and the next click clears it instead of firing. The
        // flag therefore swallows one click, not all later ones.
        click.OnBeginDrag(new PointerEventData(null));
        click.OnPointerClick(Click(go));
        Assert.Equal(0, fired);
        click.OnPointerClick(Click(go));
        Assert.Equal(1, fired);
        Assert.False(click.hasDragged);
        // The test never sets ExcludeDrag, so ignoring the click after a drag is the default
        // behaviour.
        Assert.True(click.ExcludeDrag);
    }

    // ---- Util ----

    [Fact]
    public void Finding_by_path_gives_none_for_a_missing_descendant_or_component()
    {
        var root = new GameObject("Root");
        var leaf = new GameObject("Leaf");
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform, false);
        leaf.transform.SetParent(mid.transform, false);
        var renderer = leaf.AddComponent<SpriteRenderer>();

        // Paths start below the given root and leave out its name: "Mid/Leaf" means Root/Mid/Leaf.
        Assert.Same(renderer, Util.FCC(root, "Mid/Leaf", typeof(SpriteRenderer), true));
        Assert.Null(Util.FTCC(root.transform, "Mid/Nowhere", typeof(SpriteRenderer), true));
        Assert.Null(Util.FTCC(root.transform, "Mid", typeof(SpriteRenderer), false));
        // The plural search tells two cases apart: an object without the component gives an empty
        // result, a missing object gives null. Callers have to handle both.
        Assert.Empty(Util.FCCS(root, "Mid", typeof(SpriteRenderer), true)!);
        Assert.Null(Util.FCCS(root, "None", typeof(SpriteRenderer), true));
        Assert.Same(leaf, Util.FCO(root, "Mid/Leaf", true));
    }

    [Fact]
    public void A_layer_goes_to_the_whole_tree_and_the_sleep_time_keeps_the_screen_awake_for_any_negative_value()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);

        Util.SetLayer(root, "UI");

        // The layer name "UI" stands for number 5, and the child gets it although only the root
        // was passed.
        Assert.Equal((5, 5), (root.layer, child.layer));
        // Negative values are not stored as they are: -5 becomes SleepTimeout.NeverSleep, while 0
        // passes through unchanged.
        Util.SetSleepTime(-5);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Util.SetSleepTime(0);
        Assert.Equal(0, Screen.sleepTimeout);
    }

    [Fact]
    public void The_destroyed_test_and_the_bounds_of_a_tree()
    {
        var root = new GameObject("Root");
        root.transform.position = new Vector3(10, 0, 0);
        // With no renderer in the tree the result is a box of zero size at the root's position,
        // not at the world origin.
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), Vector3.zero), Util.GetMaxBounds(root));

        var child = new GameObject("Sprite");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(2, 0, 0);
        child.AddComponent<SpriteRenderer>().sprite = Sprite.Create(new Texture2D(4, 2), new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f), 2);
        Bounds bounds = Util.GetMaxBounds(root);
        // The sprite is 4 x 2 pixels at 2 pixels per unit, so 2 x 1 units around x = 12, which
        // spans 11 to 13. The box still starts at 10 because it grows from the root's own
        // position.
        Assert.Equal((10f, 13f, -0.5f, 0.5f), (bounds.min.x, bounds.max.x, bounds.min.y, bounds.max.y));

        EngineObject.DestroyImmediate(child);
        // The C# reference is still set after the destruction, so a plain null comparison of an
        // object variable would miss this case. Objects that are not engine objects, such as the
        // string below, count as alive while they are not null.
        Assert.True(Util.IsNullOrDestroyed(child));
        Assert.True(Util.IsNullOrDestroyed(null));
        Assert.False(Util.IsNullOrDestroyed("text"));
    }

    [Fact]
    public void The_sorting_layer_goes_to_the_canvas_and_an_object_without_one_is_an_error()
    {
        var withCanvas = new GameObject("Hud", typeof(RectTransform));
        var canvas = withCanvas.AddComponent<Canvas>();
        var plain = new GameObject("Plain");

        Util.SetSortingLayer(withCanvas, "UI");

        Assert.Equal("UI", canvas.sortingLayerName);
        // A missing canvas is reported by an exception, not passed over in silence.
        Assert.Throws<InvalidOperationException>(() => Util.SetSortingLayer(plain, "UI"));
    }

    [Fact]
    public void The_bounds_of_a_tree_leave_out_renderers_of_inactive_objects()
    {
        var root = new GameObject("Root");
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform, false);
        hidden.transform.localPosition = new Vector3(50, 0, 0);
        hidden.AddComponent<SpriteRenderer>().sprite = Sprite.Create(new Texture2D(4, 2), new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f), 2);
        // If it were counted, the sprite around x = 50 would stretch the box to 51.
        hidden.SetActive(false);

        Assert.Equal(new Bounds(Vector3.zero, Vector3.zero), Util.GetMaxBounds(root));
    }

    [Fact]
    public void Drop_down_options_are_added_and_read_by_the_shown_value()
    {
        var dropdown = new GameObject("Dropdown", typeof(RectTransform)).AddComponent<Dropdown>();

        Util.AddDropdownOptionText(dropdown, "甲");
        Util.AddDropdownOptionText(dropdown, "乙");
        // The value is a zero-based index into the options, so 1 picks the second text added.
        dropdown.value = 1;

        Assert.Equal("乙", Util.GetDropDownOptionStr(dropdown));
    }

    // ---- GameUILoading ----

    private static GameUILoading NewLoadingScreen()
    {
        var root = new GameObject("Loading", typeof(RectTransform));
        GameObject Child(string name)
        {
            var child = new GameObject(name, typeof(RectTransform));
            child.transform.SetParent(root.transform, false);
            return child;
        }
        // The component is added to an active object before its text and slider fields are set, so
        // whatever runs at that moment must not need them.
        var screen = root.AddComponent<GameUILoading>();
        screen.textLoadingTips = Child("Tips").AddComponent<Text>();
        screen.textLoadingProgress = Child("Percent").AddComponent<Text>();
        screen.sliderLoadingProgress = Child("Slider").AddComponent<Slider>();
        screen.textLoadingSpeedTips = Child("Speed").AddComponent<Text>();
        return screen;
    }

    [Fact]
    public void The_loading_screen_shows_dotted_tips_the_whole_percentage_and_the_speed_line()
    {
        var screen = NewLoadingScreen();
        // No frame has been stepped, so the screen makes itself the main one as soon as it is
        // added.
        Assert.Same(screen, GameUILoading.main);

        GameUILoading.SetLoading("加载中", 0.5f);
        // Only the first dot is compared, because the number of dots depends on the engine time.
        Assert.StartsWith("加载中.", screen.textLoadingTips!.text, StringComparison.Ordinal);
        Assert.Equal(("50%", 0.5f), (screen.textLoadingProgress!.text, screen.sliderLoadingProgress!.value));

        screen.SetSpeedTips("<color=#FFCC33>1.2MB</color>/秒");
        // Null clears the line to an empty text, so the earlier speed does not stay on screen.
        screen.SetSpeedTips(null);
        Assert.Equal("", screen.textLoadingSpeedTips!.text);
        screen.SetSpeedTipsActive(false);
        Assert.False(screen.textLoadingSpeedTips.gameObject.activeSelf);
    }

    /// <summary>
    /// The dots are whole half seconds modulo 3, plus one: 0.7 s gives 1 and so two dots, 1.2 s
    /// gives 2 and so three, and 1.6 s gives 3, which wraps to 0 and so one dot.
    /// </summary>
    [Theory]
    [InlineData(0.0f, ".")]
    [InlineData(0.7f, "..")]
    [InlineData(1.2f, "...")]
    [InlineData(1.6f, ".")]
    public void The_tip_dots_count_half_seconds_since_the_start_in_a_cycle_of_three(float seconds, string dots)
    {
        var screen = NewLoadingScreen();
        if (seconds > 0)
        {
            Engine.Step(seconds);
        }

        GameUILoading.SetLoading("加载中", 0.999f);

        // The percentage is cut, not rounded: 99.9 shows as 99%, so 100% does not appear before
        // loading is complete.
        Assert.Equal(("加载中" + dots, "99%"), (screen.textLoadingTips!.text, screen.textLoadingProgress!.text));
    }

    [Fact]
    public void Closing_a_full_screen_leaves_its_lines_and_hides_it_a_fifth_of_a_second_later()
    {
        var screen = NewLoadingScreen();
        screen.SetSliderProgress(1f);
        // A text that is no percentage shows whether closing writes to the line: it would be
        // overwritten if the slider still had to run.
        screen.SetTextProgress("kept");
        screen.StartRoutine(GameUILoading.StepToEnd());

        int frames = 0;
        for (; frames < 40 && screen.gameObject.activeSelf; frames++)
        {
            Engine.Step(0.01f);
            Assert.Equal(("kept", 1f), (screen.textLoadingProgress!.text, screen.sliderLoadingProgress!.value));
        }

        Assert.False(screen.gameObject.activeSelf);
        // A fifth of a second is 20 frames of 0.01 s; the margin allows for the frames in which
        // the routine starts and ends.
        Assert.InRange(frames, 19, 22);
    }

    [Fact]
    public void Closing_runs_the_slider_to_its_end_then_hides_the_screen_a_fifth_of_a_second_later()
    {
        var screen = NewLoadingScreen();
        screen.SetSliderProgress(0.2f);
        screen.StartRoutine(GameUILoading.StepToEnd());

        int frames = 0;
        // The limit of 200 frames ends the loop if the slider never fills, so the test fails
        // instead of hanging.
        while (screen.sliderLoadingProgress!.value < 1f && frames < 200)
        {
            Engine.Step(0.01f);
            frames++;
        }
        // The slider has 0.8 left to go and gains about 0.01 in each 0.01 s frame, which makes
        // about 80 frames.
        Assert.InRange(frames, 79, 81);
        Assert.Equal("100%", screen.textLoadingProgress!.text);
        Assert.True(screen.gameObject.activeSelf);

        for (int i = 0; i < 25 && screen.gameObject.activeSelf; i++)
        {
            Engine.Step(0.01f);
            frames++;
        }
        Assert.False(screen.gameObject.activeSelf);
        // The count carries on from the loop above: about 80 frames to fill the slider and 20 more
        // of waiting.
        Assert.InRange(frames, 99, 102);
        // Hiding does not clear the static reference, so later static calls still reach this
        // screen.
        Assert.Same(screen, GameUILoading.main);
    }

    [Fact]
    public void Without_a_main_screen_the_static_forms_do_nothing()
    {
        GameUILoading.SetLoading("x", 0.5f);
        GameUILoading.SetActive(false);
        GameUILoading.MainSetTextTips("x");
        // A routine needs a component to run on, and with no loading screen any other component
        // will do.
        var host = new GameObject("Host").AddComponent<AdditionClickEvent>();
        var routine = host.StartRoutine(GameUILoading.StepToEnd());

        // The routine ends during StartRoutine itself, before any frame is stepped, so code
        // waiting for it is not held up.
        Assert.True(routine.IsDone);
        Assert.Empty(Errors());
    }
}
