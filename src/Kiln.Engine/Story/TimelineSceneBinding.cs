namespace KilnEngine.Story;

/// <summary>
/// One track binding of a director's timeline asset, as a scene or template sets it: the track by name, the scene
/// object it drives and, when the track drives a component of that object, the component's type name.
/// </summary>
[Serializable]
public sealed class TimelineSceneBinding
{
    public string track = "";

    public GameObject? target;

    public string component = "";

    /// <summary>The object the track is bound to: the named component of the target, or the target itself.</summary>
    internal object? Resolve(TimelineDirector director)
    {
        if (target == null || component.Length == 0)
        {
            return target;
        }

        var type = Scenes.ComponentTypes.Find(component);
        var found = type == null ? null : target.GetComponent(type);
        if (found == null)
        {
            Log.Error($"{director.Name}: the track \"{track}\" is bound to {target.Name}, which has no {component}", director);
        }

        return found;
    }
}
