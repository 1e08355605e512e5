namespace KilnEngine.Scenes;

/// <summary>A template holds one root object (<c>"root"</c>), a scene any number (<c>"roots"</c>).</summary>
public enum DocumentKind
{
    Template,
    Scene,
}
