/*
 * Adds small component classes to game objects, runs frames and reads the Journal to see which
 * callback method the engine picked. The private classes at the end each declare OnUpdate or
 * OnStart in a different way: overridden, inherited, hidden, generic, returning a value, returning
 * a routine or throwing. Each callback writes its own class name or step, so a wrong choice or a
 * double call shows up as a wrong list.
 */
using System.Collections;
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Lifecycle;

/// <summary>Which declaration of a callback runs, for the shapes component classes give them.</summary>
public sealed class CallbackDispatchTests : EngineTest
{
    /// <summary>
    /// Each row holds a factory, not a component, so the component is created inside the running
    /// test and on that test's own object.
    /// </summary>
    public static TheoryData<Func<GameObject, Component>, string> Shapes => new()
    {
        { go => go.AddComponent<Overrides>(), "Overrides.OnUpdate" },
        { go => go.AddComponent<InheritsOnly>(), "Base.OnUpdate" },
        { go => go.AddComponent<Hides>(), "Hides.OnUpdate" },
        { go => go.AddComponent<Generic<string>>(), "Generic<String>.OnUpdate" },
        { go => go.AddComponent<Generic<int>>(), "Generic<Int32>.OnUpdate" },
        { go => go.AddComponent<ReturnsValue>(), "ReturnsValue.OnUpdate" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_most_derived_declaration_runs_once_per_frame(Func<GameObject, Component> add, string expected)
    {
        add(new GameObject("a"));
        Frames(2);
        // Two frames must give exactly two entries. If the base method ran as well as the derived
        // one, the list would be longer.
        Assert.Equal([expected, expected], Journal);
    }

    [Fact]
    public void A_start_that_returns_a_routine_runs_it()
    {
        new GameObject("a").AddComponent<StartsRoutine>();
        // The routine is resumed after each yield return null, and three frames are enough to
        // reach its last entry.
        Frames(3);
        Assert.Equal(["start", "after first frame", "after second frame"], Journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_next_component_still_runs()
    {
        var errors = new List<string>();
        Log.MessageReceived += (message, _, _) => errors.Add(message);
        var go = new GameObject("a");
        go.AddComponent<FailsInUpdate>();
        go.AddComponent<Overrides>();
        Frames(1);
        // The logged message may hold more than the exception's own text, so only a part is
        // matched.
        Assert.Contains(errors, e => e.Contains("update failed", StringComparison.Ordinal));
        Assert.Equal(["Overrides.OnUpdate"], Journal);
    }

    private class Base : Behaviour
    {
        protected virtual void OnUpdate() => Journal.Add("Base.OnUpdate");
    }

    private sealed class Overrides : Base
    {
        protected override void OnUpdate() => Journal.Add("Overrides.OnUpdate");
    }

    private sealed class InheritsOnly : Base;

    private sealed class Hides : Base
    {
        /// <summary>
        /// This does not override the virtual method: a virtual call through Base would still run
        /// Base.OnUpdate. The engine has to look up the method from the component's own type.
        /// </summary>
        private new void OnUpdate() => Journal.Add("Hides.OnUpdate");
    }

    private sealed class Generic<T> : Behaviour
    {
        private void OnUpdate() => Journal.Add($"Generic<{typeof(T).Name}>.OnUpdate");
    }

    private sealed class ReturnsValue : Behaviour
    {
        /// <summary>
        /// A return type other than void must not keep the method from being recognised as a
        /// callback.
        /// </summary>
        private int OnUpdate()
        {
            Journal.Add("ReturnsValue.OnUpdate");
            return 1;
        }
    }

    private sealed class StartsRoutine : Behaviour
    {
        private IEnumerator OnStart()
        {
            Journal.Add("start");
            yield return null;
            Journal.Add("after first frame");
            yield return null;
            Journal.Add("after second frame");
        }
    }

    private sealed class FailsInUpdate : Behaviour
    {
        private void OnUpdate() => throw new InvalidOperationException("update failed");
    }
}
