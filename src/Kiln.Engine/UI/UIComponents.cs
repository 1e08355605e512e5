namespace KilnEngine.UI;

/// <summary>Component lookups the UI toolkit needs, also by interface, in the order the object holds them.</summary>
public static class UIComponents
{
    public static List<T> Of<T>(GameObject? go) where T : class
    {
        var found = new List<T>();
        if (go is null || !EngineObject.IsAlive(go)) return found;
        foreach (var component in go.GetComponents<Component>())
            if (component is T match && EngineObject.IsAlive(component)) found.Add(match);
        return found;
    }

    public static T? First<T>(GameObject? go) where T : class
    {
        if (go is null || !EngineObject.IsAlive(go)) return null;
        foreach (var component in go.GetComponents<Component>())
            if (component is T match && EngineObject.IsAlive(component)) return match;
        return null;
    }

    /// <summary>A behaviour that is active and enabled, or any other live component of an active object.</summary>
    public static bool IsActive(object component) => component switch
    {
        Behaviour b => EngineObject.IsAlive(b) && b.isActiveAndEnabled,
        Component c => EngineObject.IsAlive(c) && c.gameObject.activeInHierarchy,
        _ => false,
    };

    public static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }

    /// <summary>The nearest component of the kind on the object or an ancestor.</summary>
    public static T? InParents<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var found = First<T>(t.gameObject);
            if (found is not null) return found;
        }
        return null;
    }
}
