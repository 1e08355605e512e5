using Kiln.Tests.Shared;
using KilnEngine;

namespace Kiln.Assets.Tests.Engine;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "engine world";
}

/// <summary>Base of tests that need the engine: a fresh world and the errors it logs.</summary>
[Collection(WorldCollection.Name)]
public abstract class WorldTest
{
    protected WorldTest(EngineOptions? options = null)
    {
        FreshProcess.Reset(options);
        Log.MessageReceived += (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) Errors.Add(message);
        };
    }

    protected List<string> Errors { get; } = [];

    /// <summary>Steps frames until the operation is done; the bound only guards against a hang.</summary>
    protected static void StepUntilDone(AsyncOperation operation)
    {
        var done = SpinWait.SpinUntil(() =>
        {
            KilnEngine.Engine.Step(0.02f);
            return operation.IsDone;
        }, TimeSpan.FromSeconds(30));
        Assert.True(done, "the operation never finished");
    }
}
