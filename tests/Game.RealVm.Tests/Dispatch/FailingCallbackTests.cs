/*
 * Has /dispatch.qn attach callbacks, one of which raises, and then sets off a dispatch from the
 * host or from the script. What "report" gives shows which callbacks were reached, and the logs
 * show whether the failure ended there. Callbacks have to be attached before the dispatch starts,
 * so the timeline helper hands back inactive objects that each test activates when it is ready.
 */
using Game.RealVm.Tests.Support;
using KilnEngine;
using KilnEngine.Physics2D;
using KilnEngine.Story;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Game.RealVm.Tests.Dispatch;

/// <summary>
/// A script callback that fails inside a dispatch the engine starts is logged and the dispatch goes on; a dispatch
/// a script starts through a binding still hands the failure back to that script.
/// </summary>
public sealed class FailingCallbackTests : BindingScript
{
    readonly ResourceContent _content;

    public FailingCallbackTests()
        : this(new ResourceContent())
    {
    }

    /// <summary>
    /// The base constructor needs the content's options, so the content is made first and passed
    /// through this second constructor.
    /// </summary>
    FailingCallbackTests(ResourceContent content)
        : base("/dispatch.qn", content.Options)
    {
        _content = content;
    }

    public override void Dispose()
    {
        // The base is torn down first, because it was started with the content's options.
        base.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void The_resource_managers_step_calls_every_callback_of_a_load_when_one_fails()
    {
        ResourceContent.Start();
        Text("two_loads");

        FramesUntil(() => Text("report").Length > 0);

        Assert.Equal("first,second", Text("report"));
        Assert.Contains(LoggedErrors, e => e.StartsWith("资源【Assets/World/dot.png】加载回调异常:", StringComparison.Ordinal) && e.Contains("first failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_the_event_system_hands_on_reaches_every_listener_when_one_fails()
    {
        var button = new GameObject("button").AddComponent<Button>();
        Text("two_listeners", button.onClick);

        ExecuteEvents.Execute(button.gameObject, new PointerEventData(null), ExecuteEvents.pointerClickHandler);

        Assert.Equal("first,second", Text("report"));
        Assert.Single(LoggedExceptions, e => e.Contains("first failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_timeline_that_starts_and_ends_by_itself_tells_every_listener_and_the_other_timelines_go_on()
    {
        var (first, firstScene) = Story("first");
        var (second, _) = Story("second");
        Text("two_listeners", firstScene.OnScenario);
        bool secondEnded = false;
        second.stopped += _ => secondEnded = true;

        // Activation lets the timelines start, so the listeners above are already in place for the
        // first dispatch.
        first.gameObject.SetActive(true);
        second.gameObject.SetActive(true);
        Frames(1);
        Assert.Equal("first,second", Text("report"));
        // The timelines last 0.05 s; these frames carry both past their end, which adds the second
        // "first,second" to the report.
        Frames(10);

        Assert.Equal("first,second,first,second", Text("report"));
        Assert.True(secondEnded);
        // One failure from the start and one from the end.
        Assert.Equal(2, LoggedExceptions.Count(e => e.Contains("first failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_trigger_contact_reaches_the_objects_other_components_when_the_scripts_callback_fails()
    {
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var trigger = zone.AddComponent<Trigger2D>();
        var counter = zone.AddComponent<ContactCounter>();
        var walker = new GameObject("Walker");
        // Five units away there is no overlap in the first frame, so the move to the origin begins
        // the contact.
        walker.transform.position = new Vector3(5f, 0f, 0f);
        walker.AddComponent<BoxCollider2D>();
        walker.AddComponent<Rigidbody2D>().gravityScale = 0f;
        Text("trigger", trigger);

        Frames(1);
        walker.transform.position = Vector3.zero;
        Frames(1);

        // The counter was added after the trigger, and its 1 shows that the contact went on past
        // the failing callback.
        Assert.Equal(("trigger", 1), (Text("report"), counter.Entered));
        Assert.Single(LoggedExceptions, e => e.Contains("trigger failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Left of the bars is what the starting call gave the script, right of them the listeners that
    /// ran.
    /// </summary>
    public static TheoryData<string, string> ScriptStarted => new()
    {
        { "invoke_bool", "-10008 || first,second" },
        { "invoke_plain", "-10008 || first,second" },
        { "play", "-10008 || first,second" },
    };

    [Theory]
    [MemberData(nameof(ScriptStarted))]
    public void A_dispatch_a_script_starts_runs_every_listener_and_gives_that_script_the_failure(string scenario, string expected)
    {
        var (director, scene) = Story("story");
        // With playOnStart left true, activation could dispatch by itself and add to the report
        // before the script's call.
        director.playOnStart = false;
        director.gameObject.SetActive(true);
        object signal = scenario == "invoke_plain" ? new Signal() : scene.OnScenario;
        Text("two_listeners", signal);

        Assert.Equal(expected, Text(scenario, scenario == "play" ? director : signal) + " || " + Text("report"));
        Assert.Empty(LoggedExceptions);
    }

    /// <summary>
    /// The object is inactive before its components are added, so a caller can still change
    /// playOnStart or add listeners before anything plays.
    /// </summary>
    static (TimelineDirector Director, Scenario Scene) Story(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var director = go.AddComponent<TimelineDirector>();
        director.timeline = new KilnEngine.Story.Timeline { duration = 0.05 };
        director.playOnStart = true;
        return (director, go.AddComponent<Scenario>());
    }

    sealed class ContactCounter : Behaviour
    {
        public int Entered { get; private set; }

        void OnTriggerBegin2D(Collider2D other) => Entered++;
    }
}
