/*
 * Runs platform.qn against the game's registry and compares what its functions return with the
 * state of the C# objects. The constructor resets the engine and the machine before StartQn, and
 * Dispose stops the machine and resets it, so each test begins with a fresh script. Many results
 * are short strings with one letter, T or F, per check made in the script.
 */
using KilnEngine;
using KilnEngine.UI;
using toqn.runtime;
using toqn.wrapper;

namespace BindGen.Tests;

/// <summary>The platform classes through the game's registry on the real library: the root class, inherited functions, callbacks.</summary>
[Collection(PilotVm.Collection)]
public sealed class PlatformRegistryTests : IDisposable
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "qn");
    readonly QnObject _script;

    public PlatformRegistryTests()
    {
        // The engine is reset here and not in Dispose, so objects and tweens left by an earlier
        // test are cleared before the script loads.
        Engine.ResetForTests();
        QnVm.ResetForTests();
        QnVm.StartQn(["", "/r", Root + "/", "--search-path", "./"], ToQnRegister.Register, DelegateFactory.QnFucntion2Delegate);
        _script = QnVm.LoadStatic("/platform.qn", null);
    }

    public void Dispose()
    {
        try
        {
            QnVm.StopQn();
        }
        finally
        {
            // Stands in a finally block so that a failing StopQn does not leave machine state for
            // the next test.
            QnVm.ResetForTests();
        }
    }

    [Fact]
    public void The_root_compares_nil_handles_and_values_as_the_table_says()
    {
        // nil/nil equal and identical; nil/object neither; two handles of one object both; two equal integers equal only.
        Assert.Equal("TTFFTTTF", _script.Call("root_equality", []));
    }

    [Fact]
    public void The_root_constructor_keeps_a_new_object_per_call_and_takes_no_argument()
    {
        Assert.Equal("TFF", _script.Call("root_constructor", []));
        // The mismatch text names the argument types that were passed, here a single integer,
        // which shows that the call reached the root constructor and was refused there.
        Assert.Contains("__new(int)", (string)_script.Call("root_constructor_with_argument", [])!);
        Assert.StartsWith("error: ", (string)_script.Call("root_equality_with_one_argument", [])!);
    }

    [Fact]
    public void Text_form_and_hash_code_come_from_the_object_through_the_root()
    {
        object go = _script.Call("make_object", ["lamp"])!;

        Assert.Equal(go.ToString(), _script.Call("text_form_of", [go]));
        // Both sides are brought to long because the script's number comes back boxed, and a boxed
        // int and a boxed long of the same value are not equal. The cast keeps the sign of a
        // negative hash code.
        Assert.Equal((long)go.GetHashCode(), Convert.ToInt64(_script.Call("hash_of", [go]), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Both types must give the same answer, so the result depends on the functions of the shared
    /// component base and not on the class passed in.
    /// </summary>
    [Theory]
    [InlineData(typeof(UIWindow))]
    [InlineData(typeof(toqn.runtime.QnBehaviour))]
    public void An_own_component_answers_the_component_class_functions(Type own)
    {
        Assert.Equal("window host|Untagged|TTT", _script.Call("component_functions_on_own_class", [own]));
    }

    /// <summary>
    /// Own classes answer the functions of the platform bases their own classes name (a class whose row is still
    /// held reaches the scripts as that base itself).
    /// </summary>
    [Fact]
    public void Own_classes_answer_the_functions_of_their_platform_bases()
    {
        Assert.Equal("base host|Untagged|T", _script.Call("component_base_functions", [typeof(PRYM.FogOfWar.FOWSystem)]));
        Assert.Equal(1L, Convert.ToInt64(_script.Call("button_base_functions", [typeof(ButtonEx)]), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("FT", _script.Call("scroll_base_functions", [typeof(ScrollCircle)]));
    }

    [Fact]
    public void A_shortcut_tween_made_by_a_script_moves_the_object_and_calls_the_script_back()
    {
        var t = (Transform)_script.Call("tween_a_move", [])!;
        // Time moves only through these steps: 30 times 0.02 makes 0.6, within which the tween has
        // to reach its end. A longer tween in the script would need more steps here.
        for (int i = 0; i < 30; i++)
        {
            Engine.Step(0.02f);
        }

        Assert.Equal(4f, t.position.x, 4);
        // Exactly one completion is expected although the steps may run on after the end, so a
        // callback that repeats would fail here.
        Assert.Equal(1L, Convert.ToInt64(_script.Call("completions", []), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_script_function_listens_to_an_event_without_argument()
    {
        Assert.Equal(2L, Convert.ToInt64(_script.Call("click_listener", [new Signal()]), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The error is expected as returned text and not as a C# exception, so the script functions
    /// have to catch it themselves.
    /// </summary>
    [Theory]
    [InlineData("generic_tween")]
    [InlineData("profiler_upload")]
    public void Functions_whose_callback_type_has_no_id_fail_on_every_call(string function)
    {
        Assert.Contains("TYPE_NOT_EXPORTED", (string)_script.Call(function, [])!);
    }

    [Fact]
    public void The_value_getter_of_a_typed_tweener_cannot_be_set_from_a_script()
    {
        var go = new GameObject("g");
        // The tween is made in C# and handed over, so the failure can come only from what the
        // script does with it, not from creating it.
        var tween = KilnEngine.Tweening.EngineTweenShortcuts.TweenMove(go.transform, Vector3.one, 1f);

        Assert.Contains("TYPE_NOT_EXPORTED", (string)_script.Call("tweener_getter", [tween])!);
    }
}
