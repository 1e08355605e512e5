namespace KilnEngine;

/// <summary>Raises a named callback on components, for engine services (physics, rendering, input)
/// that report events the frame loop does not.</summary>
public static class EngineCallbacks
{
    /// <summary>Calls the callback on every active and enabled component of the object, in component order.</summary>
    public static void Raise(GameObject target, string name, object? argument = null) =>
        Engine.World.Lifecycle.RaiseOn(target, name, argument, argument != null);

    /// <summary>Calls the callback on every active and enabled component of the world, in enable order.</summary>
    public static void RaiseAll(string name, object? argument = null) =>
        Engine.World.Lifecycle.RaiseAll(name, argument, argument != null);
}
