/*
 * Turns engine callbacks into lines of the shared journal, so a test can compare call order across
 * several components.
 */
using KilnEngine;

namespace KilnEngine.Tests.Support;

/// <summary>Records every frame and life callback as "name:Callback".</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Runs after the "Update" line is written, so lines the action adds follow it; null adds
    /// nothing.
    /// </summary>
    public Action<Recorder>? OnUpdateAction;

    protected void Note(string callback) => Journal.Add($"{Name}:{callback}");

    private void OnCreated() => Note("Created");

    private void OnEnabled() => Note("Enabled");

    private void OnStart() => Note("Start");

    private void OnFixedStep() => Note("FixedStep");

    private void OnUpdate()
    {
        Note("Update");
        OnUpdateAction?.Invoke(this);
    }

    private void OnLateUpdate() => Note("LateUpdate");

    private void OnDisabled() => Note("Disabled");

    private void OnDestroyed() => Note("Destroyed");
}
