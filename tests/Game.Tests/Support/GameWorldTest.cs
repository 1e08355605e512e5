using KilnEngine;

namespace Game.Tests.Support;

/// <summary>Base of the component tests: a fresh engine world, the game's own singletons cleared, the log recorded.</summary>
[Collection(ScriptMachineCollection.Name)]
public abstract class GameWorldTest : IDisposable
{
    protected GameWorldTest(EngineOptions? options = null)
    {
        Engine.ResetForTests(options ?? new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
        ClearSingletons();
        Logged = new LogRecorder();
    }

    protected LogRecorder Logged { get; }

    public virtual void Dispose()
    {
        Logged.Dispose();
        ClearSingletons();
        GC.SuppressFinalize(this);
    }

    protected static void Frame(float dt = 0.02f) => Engine.Step(dt);

    static void ClearSingletons()
    {
        GameObjectPool.ResetForTests();
        DebugUI.ResetForTests();
        Delay.Instance = null;
    }
}
