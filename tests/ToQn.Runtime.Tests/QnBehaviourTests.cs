/*
 * Drives a QnBehaviour through engine callbacks and checks which library calls it makes. Place
 * creates the component with its path, StartMachine starts the machine and empties the call
 * record, and Engine.Step delivers the callbacks of one frame. The component loads its program at
 * the first callback that finds the machine started, looks each function up once by the callback's
 * name and calls it without arguments. The order of StartMachine, Place and Step therefore decides
 * which callback does the loading.
 */
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>The script-driven component in a headless engine world, on the recording library.</summary>
public sealed class QnBehaviourTests : QnVmTestBase
{
    // Short frames, so that no fixed step falls into the frames these tests run.
    const float Frame = 0.001f;
    const string PanelPath = "/ui/panel.qn";

    static QnBehaviour Place(string? path)
    {
        var holder = new GameObject("scripted");
        // The object is inactive while the path is set, so that the creation callback, which comes
        // with the activation, already finds it.
        holder.SetActive(false);
        var behaviour = holder.AddComponent<QnBehaviour>();
        behaviour.m_qn_path = path;
        holder.SetActive(true);
        return behaviour;
    }

    static void StartMachine()
    {
        AddEntryProgram();
        Start();
        // Drops the calls made by the start itself, so that the counts and flows in the tests
        // begin with the component.
        FakeToqn.Calls.Clear();
    }

    static int Count(string call) => FakeToqn.Calls.Count(c => c == call);

    /// <summary>
    /// Exceptions from callbacks end up in the engine log and do not reach the test, so they are
    /// read from there, with the type name in front of the message.
    /// </summary>
    List<string> LoggedExceptions() =>
        Logged.Where(l => l.Type == LogType.Exception).Select(l => l.Message).ToList();

    [Fact]
    public void Callbacks_before_the_machine_started_do_nothing_and_the_first_one_after_loads_and_forwards()
    {
        FakeToqn.AddProgram(PanelPath, ("OnStart", null), ("OnUpdate", null));
        QnBehaviour behaviour = Place(PanelPath);
        // This frame uses up the creation, enabling and start callbacks while the machine is
        // stopped.
        Engine.Step(Frame);
        Assert.Empty(FakeToqn.Calls);

        StartMachine();
        Engine.Step(Frame);

        // OnStart is in the program but is not called: its turn passed before the machine started,
        // and it is not made up for. OnUpdate is looked up and called; OnLateUpdate is looked up,
        // found missing and left.
        Assert.Equal(
            [$"qn_load_static {PanelPath} 0", "qn_make_function OnUpdate", "qn_call OnUpdate 0", "qn_make_function OnLateUpdate"],
            Flow());
        // The path is cleared by a successful load.
        Assert.Null(behaviour.m_qn_path);
    }

    [Fact]
    public void Placed_while_started_the_creation_callback_loads_the_program_and_calls_its_function()
    {
        FakeToqn.AddProgram(PanelPath, ("OnCreated", null));
        StartMachine();

        Place(PanelPath);

        // No frame is stepped here, so only the creation and enabling callbacks appear; the second
        // finds no function and ends with its lookup.
        Assert.Equal(
            [$"qn_load_static {PanelPath} 0", "qn_make_function OnCreated", "qn_call OnCreated 0", "qn_make_function OnEnabled"],
            Flow());
    }

    [Fact]
    public void Each_name_is_looked_up_once_present_or_missing()
    {
        FakeToqn.AddProgram(PanelPath, ("OnUpdate", null));
        StartMachine();
        QnBehaviour behaviour = Place(PanelPath);

        for (int i = 0; i < 3; i++)
        {
            Engine.Step(Frame);
        }

        // Three frames give one load, one lookup and three calls. The missing OnLateUpdate is
        // remembered too, so it costs one lookup and not three.
        Assert.Equal(1, Count($"qn_load_static {PanelPath} 0"));
        Assert.Equal(1, Count("qn_make_function OnUpdate"));
        Assert.Equal(3, Count("qn_call OnUpdate 0"));
        Assert.Equal(1, Count("qn_make_function OnLateUpdate"));
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_call OnLateUpdate", StringComparison.Ordinal));

        // Once loaded, the program stays: a new path is never loaded.
        behaviour.m_qn_path = "/ui/other.qn";
        Engine.Step(Frame);
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_load_static /ui/other.qn", StringComparison.Ordinal));
        Assert.Equal(4, Count("qn_call OnUpdate 0"));
    }

    [Fact]
    public void A_program_that_fails_to_load_raises_at_every_callback_until_the_path_is_mended()
    {
        FakeToqn.AddProgram(PanelPath, ("OnUpdate", null));
        StartMachine();
        QnBehaviour behaviour = Place("/ui/missing.qn");
        Engine.Step(Frame);

        List<string> failures = LoggedExceptions();
        // Created, enabled, started, updated, late-updated: each tried the load and raised.
        Assert.Equal(5, Count("qn_load_static /ui/missing.qn 0"));
        Assert.Equal(5, failures.Count);
        Assert.All(failures, f => Assert.Equal("QnRuntimeException: ILLEGAl_PROGRAM_NAME Load /ui/missing.qn failed", f));
        // A failed load leaves the path in place, which is what makes the next callback try again.
        Assert.Equal("/ui/missing.qn", behaviour.m_qn_path);

        behaviour.m_qn_path = PanelPath;
        Engine.Step(Frame);

        // The count stays at five because the mended path loads at the next update, in the same
        // component.
        Assert.Equal(5, LoggedExceptions().Count);
        Assert.Equal(1, Count("qn_call OnUpdate 0"));
        Assert.Null(behaviour.m_qn_path);
    }

    [Fact]
    public void Pause_and_focus_reach_the_script_without_their_flag()
    {
        var argumentCounts = new List<(string, int)>();
        // Records the number of arguments the script function receives, and returns 0 for no
        // results.
        FakeScriptBody record = call =>
        {
            argumentCounts.Add((call.Name, call.Args.Count));
            return 0;
        };
        FakeToqn.AddProgram(PanelPath, ("OnApplicationPause", record), ("OnApplicationFocus", record));
        StartMachine();
        Place(PanelPath);

        App.SetPaused(true);
        App.SetFocused(false);
        App.SetPaused(false);

        Assert.Equal([("OnApplicationPause", 0), ("OnApplicationFocus", 0), ("OnApplicationPause", 0)], argumentCounts);
        // The flag is not even pushed, so the script cannot tell a pause from a resume by its
        // arguments.
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("push ", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_forwarded_engine_callback_calls_the_script_function_of_its_name()
    {
        FakeToqn.AddProgram(PanelPath, LifecycleNames.Forwarded.Select(n => (n, (FakeScriptBody?)null)).ToArray());
        StartMachine();
        QnBehaviour behaviour = Place(PanelPath);
        // Placing the component has already called OnCreated and OnEnabled; without this they
        // would be counted twice.
        FakeToqn.Calls.Clear();

        foreach (string name in LifecycleNames.Forwarded)
        {
            EngineCallbacks.Raise(behaviour.gameObject, name);
        }

        List<string> called = FakeToqn.Calls.Where(c => c.StartsWith("qn_call ", StringComparison.Ordinal)).ToList();
        // Pins the size of the list, so a callback added to it or taken from it has to be changed
        // here as well.
        Assert.Equal(63, LifecycleNames.Forwarded.Count);
        Assert.Equal(LifecycleNames.Forwarded.Select(n => $"qn_call {n} 0"), called);
    }

    [Fact]
    public void A_component_without_a_path_does_nothing()
    {
        // The machine is running, so the silence below comes from the missing path alone.
        StartMachine();
        QnBehaviour behaviour = Place(null);
        Engine.Step(Frame);
        foreach (string name in LifecycleNames.Forwarded)
        {
            EngineCallbacks.Raise(behaviour.gameObject, name);
        }

        Assert.Empty(Flow());
        Assert.Empty(LoggedExceptions());
    }

    [Fact]
    public void Functions_found_before_a_restart_raise_that_they_are_gone()
    {
        FakeToqn.AddProgram(PanelPath, ("OnUpdate", null));
        StartMachine();
        Place(PanelPath);
        Engine.Step(Frame);

        // The second start invalidates the references of the first, but the component keeps the
        // function it found and does not look it up again.
        Start();
        Engine.Step(Frame);

        // Only OnUpdate raises; OnLateUpdate was remembered as missing and has no reference that
        // could be gone.
        Assert.Single(LoggedExceptions(), e => e.StartsWith(nameof(QnRefNotFoundException), StringComparison.Ordinal));
        Assert.Equal(1, Count("qn_call OnUpdate 0"));
    }

    [Fact]
    public void The_scripts_constructor_loads_at_once_and_raises_a_failing_load()
    {
        FakeToqn.AddProgram(PanelPath, ("OnUpdate", null));
        StartMachine();

        var made = new QnBehaviour(PanelPath);
        // No engine object drives this instance, so the callback is forwarded by hand.
        made.InvokeQn(LifecycleNames.OnUpdate);

        Assert.Equal([$"qn_load_static {PanelPath} 0", "qn_make_function OnUpdate", "qn_call OnUpdate 0"], Flow());
        // Here the load error reaches the caller directly and not through the engine log.
        var error = Assert.Throws<QnRuntimeException>(() => new QnBehaviour("/ui/missing.qn"));
        Assert.Equal("ILLEGAl_PROGRAM_NAME Load /ui/missing.qn failed", error.Message);
    }
}
