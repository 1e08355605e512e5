/*
 * Checks how signals call their listeners: the order of persistent and run-time ones, call states,
 * failures, and removal during a call. It needs no engine world, so it does not derive from
 * UITest; plain lists record which listeners ran.
 */
using KilnEngine.UI;

namespace Kiln.UI.Tests;

public sealed class SignalTests
{
    private sealed class Target
    {
        public List<string> Calls { get; } = [];
        public void Hit() => Calls.Add("hit");
        public void Take(string s) => Calls.Add("take " + s);
    }

    [Fact]
    public void Persistent_listeners_run_before_runtime_ones_and_honour_their_call_state()
    {
        var target = new Target();
        var signal = new Signal<string>();
        signal.AddPersistentListener(new PersistentCall(target, nameof(Target.Take)));
        // Hit takes no parameter, yet it can be called from a signal that carries a string.
        signal.AddPersistentListener(new PersistentCall(target, nameof(Target.Hit)));
        signal.AddListener(s => target.Calls.Add("runtime " + s));
        signal.Invoke("x");
        Assert.Equal(["take x", "hit", "runtime x"], target.Calls);

        target.Calls.Clear();
        signal.SetPersistentListenerState(0, SignalCallState.Off);
        // This drops just the run-time listener. Both persistent calls stay, and the one switched
        // off still counts towards the 2 below.
        signal.RemoveAllListeners();
        signal.Invoke("y");
        Assert.Equal(["hit"], target.Calls);
        Assert.Equal(2, signal.GetPersistentEventCount());
        Assert.Equal(nameof(Target.Hit), signal.GetPersistentMethodName(1));
        Assert.Same(target, signal.PersistentCalls[1].Target);
        // Target is a plain class: the stored call still holds it, but GetPersistentTarget returns
        // null for it.
        Assert.Null(signal.GetPersistentTarget(1));
    }

    [Fact]
    public void A_persistent_listener_never_calls_a_base_library_member_by_name()
    {
        var list = new List<string> { "kept" };
        var signal = new Signal();
        // Clear is a real public method that would empty the list, so the kept item proves it was
        // not run; Invoke does not throw either.
        signal.AddPersistentListener(new PersistentCall(list, nameof(List<string>.Clear)));
        signal.Invoke();
        Assert.Equal(["kept"], list);
    }

    [Fact]
    public void Every_listener_runs_when_some_fail_and_the_first_failure_is_raised_after_them()
    {
        var calls = new List<string>();
        var logged = new List<string>();
        void Record(string message, string stack, KilnEngine.LogType type) => logged.Add(message);
        KilnEngine.Log.MessageReceivedThreaded += Record;
        var plain = new Signal();
        // Failing listeners stand on both sides of a working one. The first exception reaches the
        // caller after the others have run, and the second goes to the log.
        plain.AddListener(() => throw new InvalidOperationException("first"));
        plain.AddListener(() => calls.Add("plain"));
        plain.AddListener(() => throw new InvalidOperationException("second"));
        var typed = new Signal<int>();
        typed.AddListener(_ => throw new InvalidOperationException("typed"));
        typed.AddListener(n => calls.Add("typed " + n));

        try
        {
            Assert.Equal("first", Assert.Throws<InvalidOperationException>(plain.Invoke).Message);
            Assert.Equal("typed", Assert.Throws<InvalidOperationException>(() => typed.Invoke(3)).Message);
        }
        finally
        {
            // The event is static and would keep calling Record after this test.
            KilnEngine.Log.MessageReceivedThreaded -= Record;
        }

        Assert.Equal(["plain", "typed 3"], calls);
        Assert.Single(logged, m => m.Contains("second", StringComparison.Ordinal));
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_signal_runs()
    {
        var signal = new Signal();
        int calls = 0;
        SignalAction? once = null;
        // The lambda captures the variable, not its value, so it sees the assigned delegate when
        // it runs.
        once = () => { calls++; signal.RemoveListener(once!); };
        signal.AddListener(once);
        signal.Invoke();
        signal.Invoke();
        Assert.Equal(1, calls);
    }
}
