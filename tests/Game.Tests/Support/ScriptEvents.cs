using Client.Engine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace Game.Tests.Support;

/// <summary>
/// Stands in for the scripts' event function behind the event bridge (over the recording script library): keeps
/// each event's name and its second argument as the host object it was handed, and can make chosen events fail as
/// a failing script function does.
/// </summary>
public sealed class ScriptEvents : IDisposable
{
    readonly List<(string Name, object? Value)> _received = [];

    public ScriptEvents()
    {
        FakeToqn.Reset();
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
        QnVm.ResetForTests();
        nint handle = FakeToqn.AddFunction("on_event", Receive);
        var function = new QnFunction(handle);
        QnVm.HoldQnRef(function);
        QnEventSystem.SetQnFunction(function);
    }

    /// <summary>Events for which the script function reports a failure.</summary>
    public Func<string, object?, bool> Fails { get; set; } = (_, _) => false;

    /// <summary>What the scripts received (failed events included), in order.</summary>
    public IReadOnlyList<(string Name, object? Value)> Received => _received;

    public void Clear() => _received.Clear();

    public void Dispose()
    {
        QnEventSystem.Shutdown();
        QnVm.ResetForTests();
        ToQnApi.Loader = ToQnExportsLoader.Default;
    }

    int Receive(FakeCall call)
    {
        string name = call.Args[0].Text ?? "";
        object? value = call.Args.Count > 1 && call.Args[1].Int != 0 ? QnVm.TransObject(call.Args[1].Int) : null;
        _received.Add((name, value));
        return Fails(name, value) ? (int)ToQnErrorCode.UNKNOWN_EXCEPTION : 0;
    }
}
