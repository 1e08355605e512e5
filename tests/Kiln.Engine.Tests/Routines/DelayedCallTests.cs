/*
 * Checks calls to a component's methods by name after a delay, once or repeating, and the
 * cancellation token tied to the component's life. Each test schedules on a fresh host, advances
 * frames, and reads the journal, where the host's ping notes the frame it ran in.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Routines;

public sealed class DelayedCallTests : EngineTest
{
    // Built in the constructor: field initialisers would run before the base class resets the world.
    private readonly RoutineHost _host;

    public DelayedCallTests()
    {
        _host = new GameObject("host").AddComponent<RoutineHost>();
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay()
    {
        _host.Invoke(nameof(RoutineHost.Ping), 0.05f);
        Assert.True(_host.IsInvoking(nameof(RoutineHost.Ping)));
        Frames(5);
        // The expected frames fit steps of 0.02 s: after two the time is 0.04, short of 0.05, and
        // the third reaches 0.06.
        Assert.Equal(["ping 3"], Journal);
        Assert.False(_host.IsInvoking());
    }

    [Fact]
    public void Invoke_repeating_calls_at_its_rate_until_cancelled()
    {
        _host.InvokeRepeating(nameof(RoutineHost.Ping), 0.02f, 0.04f);
        Frames(6);
        // Calls fall due at 0.02, 0.06 and 0.10 s, which are frames 1, 3 and 5.
        Assert.Equal(["ping 1", "ping 3", "ping 5"], Journal);
        _host.CancelInvoke(nameof(RoutineHost.Ping));
        Frames(4);
        Assert.Equal(3, _host.Pings);
        Assert.False(_host.IsInvoking());
    }

    [Fact]
    public void Delayed_calls_end_when_the_component_is_destroyed()
    {
        _host.Invoke(nameof(RoutineHost.Ping), 0.02f);
        EngineObject.DestroyImmediate(_host);
        Frames(3);
        Assert.Equal(0, _host.Pings);
        Assert.False(_host.IsInvoking());
    }

    [Fact]
    public void Cancel_all_drops_every_pending_call()
    {
        _host.Invoke(nameof(RoutineHost.Ping), 0.02f);
        _host.InvokeRepeating(nameof(RoutineHost.Ping), 0.02f, 0.02f);
        _host.CancelInvoke();
        Frames(3);
        Assert.Equal(0, _host.Pings);
    }

    [Fact]
    public void Invoking_a_method_the_component_lacks_is_an_error_at_once()
    {
        // The name is looked up when the call is scheduled, so the error comes here and not a
        // second later.
        Assert.Throws<MissingMethodException>(() => _host.Invoke("NoSuchMethod", 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.InvokeRepeating(nameof(RoutineHost.Ping), 0f, 0f));
    }

    [Fact]
    public void The_destroy_token_is_cancelled_on_destroy()
    {
        var token = _host.destroyToken;
        Assert.False(token.IsCancellationRequested);
        EngineObject.Destroy(_host.gameObject);
        // Destroy takes effect during the step. The token taken beforehand must be cancelled, and
        // so must the one read from the destroyed component.
        Engine.Step(0.02f);
        Assert.True(token.IsCancellationRequested);
        Assert.True(_host.destroyToken.IsCancellationRequested);
    }
}
