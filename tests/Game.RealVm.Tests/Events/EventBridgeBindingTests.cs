/*
 * Checks what a function registered by /events.qn hears, first from sends made by the script
 * itself, then from engine components, and last how a script-driven component takes its path. The
 * script keeps what it heard until "report" or "value_of" asks for it, so each send has to come
 * before the question. Touches come from a stub input, which makes the gesture event repeatable.
 */
using Game.RealVm.Tests.Support;
using KilnEngine;
using toqn.runtime;

namespace Game.RealVm.Tests.Events;

/// <summary>The event bridge and the script-driven component on the real machine.</summary>
public sealed class EventBridgeBindingTests : BindingScript
{
    public EventBridgeBindingTests()
        : base("/events.qn")
    {
    }

    /// <summary>A scenario of events.qn, what it gave, and what the registered function heard.</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        { "nobody_listens", "ok nil || " },
        // Each value sent is one argument; nil passes the array test and reads as an empty array.
        { "n_values", "ok nil || (a 1 true -),(- - - -),(one - - -),(- - - -)" },
        { "shapes", Mismatch + "Send(Array, Array) | " + Mismatch + "Send(string) | " + Mismatch + "SetQnFunction(string) | " + Mismatch + "SetQnFunction() | "
            + Mismatch + "Init(int) | " + Mismatch + "__new(int) | QnEventSystem || " },
        { "cleared", "ok || (before - - -)" },
        { "replaced", "ok || (second - - -)" },
        { "unsupported", "-1 NOT_SUPPORT_VALUE_TYPE || " },
        { "raising", "-10008 || " },
        { "behaviour_made", "QnBehaviour | nil | " + Mismatch + "__new() | " + Mismatch + "__new(string, int) | -10008 | -10008 || " },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_registers_the_one_function_and_sends_to_it_as_the_table_says(string scenario, string expected)
    {
        // The operands run left to right, so the scenario has finished before its report is read.
        Assert.Equal(expected, Text(scenario) + " || " + Text("report"));
    }

    [Fact]
    public void Component_events_reach_the_registered_function_as_a_name_and_a_value()
    {
        new GameObject("events").AddComponent<GameEvent>();
        var camera = new GameObject("Main Camera") { tag = KilnEngine.Rendering.Camera.MainCameraTag };
        camera.AddComponent<KilnEngine.Rendering.Camera>();
        GestureInput.Init();
        var touches = new FirstFingerDown();
        GestureInput.SetInput(touches);
        Text("listen");

        App.SetFocused(false);
        Frames(1);
        GestureInput.Update();

        // Only the beginning is compared, so events that follow the touch do not matter; the focus
        // event has to come first.
        Assert.StartsWith("OnApplicationFocus,EID_ET_TOUCH_BEGIN,", Text("report"));
        Assert.Equal(false, Call("value_of", GameEvent.FocusEvent));
        Assert.IsType<GestureInputEventArgs>(Call("value_of", "EID_ET_TOUCH_BEGIN"));
    }

    [Fact]
    public void A_path_set_on_an_engine_made_component_loads_at_its_next_callback_and_is_cleared()
    {
        var made = new GameObject("scripted").AddComponent<toqn.runtime.QnBehaviour>();

        Assert.Equal("/scripted.qn", Text("place_behaviour", made));
        Frames(1);

        // The path reads nil once the script is loaded, while the count of 1 shows that its
        // callback ran in that same frame.
        Assert.Equal("nil", Text("placed_path"));
        Assert.Equal(1L, QnVm.LoadStatic("/scripted.qn", null).Call("count", []));
        Assert.Equal("/other.qn", Text("repath"));
        Frames(1);
        // The count rises to 2 although the path was set to "/other.qn": the component keeps
        // calling the script it has already loaded.
        Assert.Equal(2L, QnVm.LoadStatic("/scripted.qn", null).Call("count", []));
        Assert.Empty(LoggedErrors);
    }

    sealed class FirstFingerDown : TouchInput
    {
        /// <summary>
        /// Makes the touch begin once however often the input is polled; later polls get null.
        /// </summary>
        bool _sent;

        public override Touch[]? GetTouches()
        {
            if (_sent)
            {
                return null;
            }
            _sent = true;
            return [new Touch { fingerId = 0, position = new Vector2(100, 100), phase = TouchPhase.Began, tapCount = 1 }];
        }
    }
}
