/*
 * Resets the engine before and after each test and records the log in between, with Frame as the
 * way to advance time.
 */
using Kiln.Tests.Shared;
using KilnEngine;

namespace Game.Tests.Support;

/// <summary>Base of the component tests: a fresh engine world, the log recorded.</summary>
[Collection(ScriptMachineCollection.Name)]
public abstract class GameWorldTest : IDisposable
{
    protected GameWorldTest(EngineOptions? options = null)
    {
        FreshProcess.Reset(options ?? new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
        Logged = new LogRecorder();
    }

    protected LogRecorder Logged { get; }

    public virtual void Dispose()
    {
        // The recorder unsubscribes before the closing reset, so it misses that reset's messages.
        // An override must call this base method.
        Logged.Dispose();
        FreshProcess.Reset();
        GC.SuppressFinalize(this);
    }

    protected static void Frame(float dt = 0.02f) => Engine.Step(dt);
}
