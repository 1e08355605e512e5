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

    /// <summary>The UI outline: one or two outline rings around the texture's shape, inside the bounds its vertices carry.</summary>
    public const string UIOutline = "UI/PRYM_Outline";

    /// <summary>The UI soft shadow drawn around a simple sprite from its own, enlarged triangles.</summary>
    public const string UISoftShadowExpand = "PRYM/UI/SoftShadow_expand";

    /// <summary>The UI soft shadow drawn from a shadow copy of the element's vertices under them.</summary>
    public const string UISoftShadowCopy = "PRYM/UI/SoftShadow_copy";

    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new Shader(name);
    }
}
