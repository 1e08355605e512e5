/*
 * Runs the script component against a real script machine, with small scripts written to a
 * temporary folder. The constructor resets the process, starts collecting logged exceptions,
 * writes the scripts and stops the machine; a test then calls Start and Place in the order it
 * wants to examine. Engine callbacks reach panel.qn, which appends a word for each to a string,
 * and Seen reads that string back to prove which calls arrived and in what order.
 */
using System.Collections;
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.runtime;

namespace QnBehaviour.RealVm.Tests;

/// <summary>The script-driven component over the real library, in a headless engine world.</summary>
[Collection(RealVmCollection.Name)]
public sealed class ScriptedComponentTests : IDisposable
{
    // Short frames, so that no fixed step falls into the frames these tests run.
    const float Frame = 0.001f;

    readonly string _root = Path.Combine(Path.GetTempPath(), "qn-behaviour-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _exceptions = new();

    public ScriptedComponentTests()
    {
        FreshProcess.Reset();
        // Subscribed after the reset, which clears log handlers and would drop this one.
        // Exceptions raised in callbacks are logged by the engine rather than thrown into the
        // test, so this list is how they are seen.
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            if (type == LogType.Exception)
            {
                _exceptions.Add(message);
            }
        };
        Write("toqn/toqn.qn", "fn update() {}\nfn close() {}");
        Write("ui/panel.qn", """
            var seen = ""
            fn OnStart() { seen = seen + "start;" }
            fn OnUpdate() { seen = seen + "update;" }
            fn OnApplicationPause() { seen = seen + "pause;" }
            fn OnApplicationFocus() { seen = seen + "focus;" }
            fn seen_calls() { return seen }
            """);
        // The stop a start makes first leaves the machine STOPPED whatever an earlier test left.
        QnVm.StopQn();
    }

    static IEnumerator NoRegistration()
    {
        yield break;
    }

    void Start() =>
        QnVm.StartQn(["", "/r", _root + "/", "--search-path", "pak://build.zip;./"], NoRegistration, (_, _) => null);

    /// <summary>
    /// The holder is inactive while the component is added, so its first callbacks run after the
    /// path is set and not before.
    /// </summary>
    static toqn.runtime.QnBehaviour Place(string path)
    {
        var holder = new GameObject("scripted");
        holder.SetActive(false);
        var behaviour = holder.AddComponent<toqn.runtime.QnBehaviour>();
        behaviour.m_qn_path = path;
        holder.SetActive(true);
        return behaviour;
    }

    static object? Seen() => QnVm.LoadStatic("/ui/panel.qn", null).Call("seen_calls", []);

    [Fact]
    public void The_component_loads_its_program_once_started_and_forwards_the_engine_callbacks_by_name()
    {
        toqn.runtime.QnBehaviour behaviour = Place("/ui/panel.qn");
        // With no machine running the component keeps its path, which is how it remembers that
        // loading is still to be done; the path turns null once the program has loaded.
        Engine.Step(Frame);
        Assert.Equal("/ui/panel.qn", behaviour.m_qn_path);

        Start();
        Engine.Step(Frame);
        Engine.Step(Frame);
        App.SetPaused(true);
        App.SetFocused(false);

        Assert.Null(behaviour.m_qn_path);
        // The start happened before the machine ran: it is not replayed.
        Assert.Equal("update;update;pause;focus;", Seen());
        Assert.Empty(_exceptions);
    }

    [Fact]
    public void A_path_that_does_not_load_raises_at_each_callback_until_it_is_mended()
    {
        Start();
        toqn.runtime.QnBehaviour behaviour = Place("/ui/missing.qn");
        Engine.Step(Frame);

        // Activation and a single frame raise five exceptions between them, because the load is
        // tried again at each callback.
        Assert.Equal(5, _exceptions.Count);
        Assert.All(_exceptions, e => Assert.Contains("Load /ui/missing.qn failed", e, StringComparison.Ordinal));

        behaviour.m_qn_path = "/ui/panel.qn";
        Engine.Step(Frame);

        Assert.Equal(5, _exceptions.Count);
        // The mended path loads at the next frame's update. OnStart had already been spent on the
        // failed path, so "start;" is missing.
        Assert.Equal("update;", Seen());
    }

    /// <summary>
    /// A failing stop is swallowed so that the temporary folder is still deleted.
    /// </summary>
    public void Dispose()
    {
        try
        {
            QnVm.StopQn();
        }
        catch (Exception)
        {
        }
        Directory.Delete(_root, recursive: true);
    }

    void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
