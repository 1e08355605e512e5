namespace KilnEngine.Rendering;

/// <summary>A shader, known by name; the platform renderer maps names to its programs.</summary>
public sealed record Shader(string name)
{
    public const string SpriteDefault = "Sprites/Default";
    public const string UIDefault = "UI/Default";

    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new Shader(name);
    }
}
