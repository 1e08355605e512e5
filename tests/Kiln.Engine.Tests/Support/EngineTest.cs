using Kiln.Tests.Shared;
using KilnEngine;

namespace KilnEngine.Tests.Support;

/// <summary>Base of engine tests: a fresh world and an empty journal per test.</summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest
{
    protected EngineTest()
    {
        FreshProcess.Reset();
        Journal.Clear();
    }

    protected static List<string> Journal => Support.Journal.Lines;

    protected static void Frames(int count, float dt = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step(dt);
        }
    }
}
