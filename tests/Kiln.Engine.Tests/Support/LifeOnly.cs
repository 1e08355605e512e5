using KilnEngine;

namespace KilnEngine.Tests.Support;

/// <summary>Records only the life callbacks (no frame callbacks), to keep journals short.</summary>
internal sealed class LifeOnly : Behaviour
{
    private void OnCreated() => Journal.Add($"{Name}:Created");

    private void OnEnabled() => Journal.Add($"{Name}:Enabled");

    private void OnStart() => Journal.Add($"{Name}:Start");

    private void OnDisabled() => Journal.Add($"{Name}:Disabled");

    private void OnDestroyed() => Journal.Add($"{Name}:Destroyed");
}
