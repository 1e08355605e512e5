namespace KilnEngine.Scenes;

/// <summary>
/// Looks up ahead, on any thread, what building a scene document and bringing its objects to their first frame looks
/// up on the main thread: each component type by name, its saved fields and the callbacks the engine calls on the
/// way. The engine's lookups and the runtime's reflection keep the answers, so the build finds them ready, while
/// nothing is created and no state of the world is touched. A type that cannot be found is left to the build, which
/// reports it.
/// </summary>
public static class ScenePreparation
{
    // The callbacks the engine looks up on every component on its way to and through its first frame, and at the quit.
    private static readonly string[] FirstCallbacks =
    [
        LifecycleNames.OnCreated, LifecycleNames.OnEnabled, LifecycleNames.OnStart, LifecycleNames.OnUpdate,
        LifecycleNames.OnLateUpdate, LifecycleNames.OnRectResized, LifecycleNames.OnDisabled, LifecycleNames.OnApplicationQuit,
    ];

    // Those that pass the camera, looked up with it first, then without.
    private static readonly string[] CameraCallbacks =
    [
        LifecycleNames.OnCameraCulling, LifecycleNames.OnCameraRendering, LifecycleNames.OnCameraRendered,
    ];

    /// <summary>Prepares for the document's components: types from the assemblies loaded now.</summary>
    public static void Prepare(SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var seen = new HashSet<Type>();
        PrepareType(typeof(Transform), seen);
        PrepareType(typeof(RectTransform), seen);
        foreach (var root in document.Roots) Prepare(root, seen);
    }

    private static void Prepare(ObjectDescription description, HashSet<Type> seen)
    {
        foreach (var component in description.Components)
        {
            if (ComponentTypes.Find(component.TypeName) is { } type && typeof(Component).IsAssignableFrom(type)) PrepareType(type, seen);
        }
        foreach (var child in description.Children) Prepare(child, seen);
    }

    private static void PrepareType(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type)) return;
        _ = SavedFields.Of(type);
        foreach (var name in FirstCallbacks) _ = CallbackMethods.Find(type, name, 0);
        foreach (var name in CameraCallbacks)
        {
            _ = CallbackMethods.Find(type, name, 1);
            _ = CallbackMethods.Find(type, name, 0);
        }
    }
}
