using KilnEngine;

namespace Kiln.Player.Demo;

/// <summary>Burns out (is destroyed) half a second after it starts.</summary>
internal sealed class Spark : Behaviour
{
    private void OnStart() => EngineObject.Destroy(gameObject, 0.5f);

    private void OnDestroyed() => Log.Info($"{Name} burnt out at frame {Time.frameCount}");
}
