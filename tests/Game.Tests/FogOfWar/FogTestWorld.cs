using Kiln.Tests.Shared;
using KilnEngine;
using PRYM.FogOfWar;

namespace Game.Tests.FogOfWar;

/// <summary>
/// A fresh engine world with the fog's process-wide lists emptied; disposing it stops every fog
/// system it made, so no worker outlives its test.
/// </summary>
internal sealed class FogTestWorld : IDisposable
{
    private readonly List<FOWSystem> _systems = new();

    public FogTestWorld()
    {
        // The worker logs too.
        FreshProcess.Reset(new EngineOptions { LogWriter = TextWriter.Synchronized(Log) });
    }

    public StringWriter Log { get; } = new();

    /// <summary>A fog system whose settings are made before it is created (and so initialised).</summary>
    public FOWSystem Fog(int world = 8, int texture = -1, Action<FOWSystem>? setup = null, string name = "Fog")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var fog = go.AddComponent<FOWSystem>();
        fog.worldWidth = fog.worldHeight = world;
        fog.textureWidth = fog.textureHeight = texture < 0 ? world : texture;
        fog.enableBlur = false;
        setup?.Invoke(fog);
        _systems.Add(fog);
        go.SetActive(true);
        return fog;
    }

    /// <summary>A script-fed revealer registered directly with the fog system (no frame needed).</summary>
    public static FOWQNRevealer Cells(FOWSystem fog, params int[] indexes)
    {
        var revealer = new GameObject("Cells").AddComponent<FOWQNRevealer>();
        revealer.SetVisibleData(indexes);
        fog.AddRevealer(revealer);
        return revealer;
    }

    public static void WaitFor(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"timed out waiting for {what}");
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var fog in _systems)
        {
            fog.Dispose();
        }
        FreshProcess.Reset();
    }
}
