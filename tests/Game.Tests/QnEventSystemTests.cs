/*
 * Checks that QnEventSystem passes events to the one script function registered at the moment of
 * sending. The script library is replaced by FakeToqn, whose functions record their calls, so a
 * test sees both which function was reached and the argument values it got.
 */
using Client.Engine;
using Kiln.Tests.Shared;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace Game.Tests;

[Collection(ScriptMachineCollection.Name)]
public sealed class QnEventSystemTests : IDisposable
{
    public QnEventSystemTests()
    {
        FreshProcess.Reset();
        FakeToqn.Reset();
        // Has to follow FreshProcess.Reset, which puts the default loader back.
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
    }

    public void Dispose() => FreshProcess.Reset();

    [Fact]
    public void Events_reach_the_registered_function_in_order_and_are_dropped_after_shutdown()
    {
        var calls = new List<FakeCall>();
        nint handle = FakeToqn.AddFunction("on_event", c => { calls.Add(c); return 0; });
        var function = new QnFunction(handle);
        QnVm.HoldQnRef(function);

        QnEventSystem.Send(["dropped", 0]);
        QnEventSystem.SetQnFunction(function);
        QnEventSystem.Send(["OnApplicationPause", true]);
        QnEventSystem.Shutdown();
        QnEventSystem.Send(["dropped", 1]);

        // Three events were sent and one arrived, so those sent before registration and after
        // Shutdown are dropped and not queued for later. Its arguments keep their types, string
        // and bool.
        FakeCall call = Assert.Single(calls);
        Assert.Equal([FakeValue.String("OnApplicationPause"), FakeValue.Bool(true)], call.Args);
    }

    [Fact]
    public void A_second_registration_replaces_the_first()
    {
        var first = new List<FakeCall>();
        var second = new List<FakeCall>();
        var a = new QnFunction(FakeToqn.AddFunction("a", c => { first.Add(c); return 0; }));
        var b = new QnFunction(FakeToqn.AddFunction("b", c => { second.Add(c); return 0; }));
        QnVm.HoldQnRef(a);
        QnVm.HoldQnRef(b);

        QnEventSystem.SetQnFunction(a);
        QnEventSystem.SetQnFunction(b);
        QnEventSystem.Send(["MinimapClicked", 3]);

        Assert.Empty(first);
        Assert.Single(second);
    }
}
