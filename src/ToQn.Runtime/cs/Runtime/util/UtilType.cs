using KilnEngine;

namespace toqn.runtime;

/// <summary>Type tests shared by the value pushes and the bindings.</summary>
public static class UtilType
{
    /// <summary>Null, or an engine object whose native side is destroyed.</summary>
    public static bool IsNullOrDestroyed(object? obj) =>
        obj == null || (obj is EngineObject engineObject && !EngineObject.IsAlive(engineObject));
}
