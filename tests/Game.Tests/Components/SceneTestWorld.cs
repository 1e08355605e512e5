using Client.Engine;
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace Game.Tests.Components;

/// <summary>
/// A fresh engine world of the given screen size whose event bridge reaches a recording script
/// function of the fake script library: every event sent is kept as its name and value.
/// </summary>
internal sealed class SceneTestWorld : IDisposable
{
    public SceneTestWorld(int width = 1280, int height = 720, string? packed = null, string? data = null)
    {
        FreshProcess.Reset(new EngineOptions { ScreenWidth = width, ScreenHeight = height, LogWriter = Log, PackedPath = packed, PersistentDataPath = data });
        FakeToqn.Reset();
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
        nint handle = FakeToqn.AddFunction("on_event", call =>
        {
            Events.Add((call.Args[0].Text!, call.Args[1]));
            return 0;
        });
        var function = new QnFunction(handle);
        QnVm.HoldQnRef(function);
        QnEventSystem.SetQnFunction(function);
    }

    public StringWriter Log { get; } = new();

    public List<(string Name, FakeValue Value)> Events { get; } = new();

    public void Dispose() => FreshProcess.Reset();
}
