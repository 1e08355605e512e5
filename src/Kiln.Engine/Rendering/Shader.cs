namespace KilnEngine.Rendering;

/// <summary>A shader, known by name; the platform renderer maps names to its programs.</summary>
public sealed record Shader
{
    private Shader(string name)
    {
        this.name = name;
    }

    public string name { get; }

    public const string SpriteDefault = "Sprites/Default";
    public const string UIDefault = "UI/Default";

    /// <summary>The fog of war over the map: visibility and explored level faded by "_BlendFactor".</summary>
    public const string FogOfWar = "FogOfWar/Fog";

    /// <summary>The camera-based fog's effect pass: softens the vision drawn into its input.</summary>
    public const string FogOfWarEffectChain = "FogOfWar/EffectChain";

    /// <summary>The camera-based fog's output: fog colour wherever the effect pass saw nothing.</summary>
    public const string FogOfWarEffectOutput = "FogOfWar/EffectOutput";

    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new Shader(name);
    }
}
