/*
 * Checks the script's view of touch input through touch.qn: making recognisers and gesture
 * records, reading and writing their fields, and switching the recogniser on and off. Most cases
 * are a single script call compared with an outcome text. The last test plays a whole touch: it
 * initialises the static GestureInput, gives it scripted touches, lets the script listen and then
 * steps it by hand frame by frame.
 */
using Game.Tests.Input;
using KilnEngine;
using KilnEngine.Rendering;

namespace Game.Tests.Bindings;

/// <summary>The touch input bindings from a script: the recogniser's switch and mask, the gesture records.</summary>
public sealed class TouchBindingTests : BindingScriptTest
{
    public TouchBindingTests()
        : base("/touch.qn")
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.orthographic = true;
    }

    /// <summary>
    /// A wrong argument count has two outcomes here: the constructors and get_Mask trace a
    /// mismatch, while the getters and setters of the record's fields stay silent.
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "new_recogniser", "ok:GestureInput" },
        { "new_recogniser_with_argument", "traced:Arguments mismatch, can't find override method for __new(int)" },
        { "mask_copies", "ok:false true 0 256" },
        { "mask_nil", "ok:0" },
        { "mask_getter_with_argument", "traced:Arguments mismatch, can't find override method for get_Mask(int)" },
        { "new_record", "ok:0 (0.0, 0.0) 0.0 nil" },
        { "new_record_with_argument", "traced:Arguments mismatch, can't find override method for __new(int)" },
        { "record_fields_round_trip", "ok:3 (1.0, 2.0) 1.5 2 0.25 (-4.0, 8.0)" },
        { "record_setter_takes_no_type_test", "ok:2" },
        { "record_getter_with_argument", "silent" },
        { "record_setter_with_two", "silent" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, string expected) => AssertOutcome(function, expected);

    /// <summary>
    /// One script call reads the object twice, by name while it lives and as nil after its
    /// destruction.
    /// </summary>
    [Fact]
    public void A_picked_object_reads_nil_once_destroyed() => AssertOutcome("record_picked_object", "ok:Hero nil", new GameObject("Hero"));

    [Fact]
    public void The_switch_takes_a_bool_only()
    {
        GestureInput.Init();

        AssertOutcome("switch", "ok:nil", false);
        Assert.False(GestureInput.Active);
        AssertOutcome("switch", "ok:nil", true);
        Assert.True(GestureInput.Active);
        // An integer 0 is not read as false. The recogniser was switched on just before, so a
        // wrongly accepted 0 would show in the check below.
        AssertOutcome("switch", "traced:Arguments mismatch, can't find override method for SetActive(int)", 0L);
        Assert.True(GestureInput.Active);
    }

    /// <summary>
    /// The script changes the record it is handed at the first event; with that, nothing after
    /// TOUCH_BEGIN arrives, not even the tap or the end.
    /// </summary>
    [Theory]
    [InlineData(false, "TOUCH_BEGIN TOUCH TOUCH TOUCH SIMPLE_TAP TOUCH_END")]
    [InlineData(true, "TOUCH_BEGIN")]
    public void A_script_that_changes_the_finger_id_of_a_record_silences_the_rest_of_that_touch(bool silence, string heard)
    {
        var touches = new ScriptedTouches();
        GestureInput.Init();
        GestureInput.SetInput(touches);
        // Listening starts before the first touch is fed in, otherwise TOUCH_BEGIN would be
        // missed.
        Call("listen", silence);

        foreach (string frame in new[] { "0:B@100,100", "0:S@100,100", "0:E@100,100" })
        {
            // The touches must be in place before Update reads them. All three frames stay at the
            // point 100,100, so the finger does not move and the touch counts as a SIMPLE_TAP.
            touches.Frame = frame;
            Frame();
            GestureInput.Update();
        }

        Assert.Equal(heard, Call("events"));
    }
}
