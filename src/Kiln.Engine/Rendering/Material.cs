namespace KilnEngine.Rendering;

/// <summary>
/// A shader by name with its properties (floats, four-component vectors and colours, textures)
/// and keywords. The platform renderer hands the properties its program knows to the GPU.
/// </summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float X, float Y, float Z, float W)> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
    }

    public Material(string shaderName) : this(Shader.Find(shaderName))
    {
    }

    /// <summary>A copy with the same shader, properties and keywords.</summary>
    public Material(Material source) : this(source.Shader)
    {
        foreach (var pair in source._floats) { _floats[pair.Key] = pair.Value; }
        foreach (var pair in source._vectors) { _vectors[pair.Key] = pair.Value; }
        foreach (var pair in source._textures) { _textures[pair.Key] = pair.Value; }
        _keywords.UnionWith(source._keywords);
        RenderQueue = source.RenderQueue;
    }

    public Shader Shader { get; set; }
    public string ShaderName => Shader.Name;
    public int RenderQueue { get; set; } = -1;

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetInt(string name, int value) => _floats[name] = value;
    public int GetInt(string name) => (int)_floats.GetValueOrDefault(name);

    public void SetVectorValues(string name, float x, float y, float z, float w) => _vectors[name] = (x, y, z, w);
    public (float X, float Y, float Z, float W) GetVectorValues(string name) => _vectors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, (float X, float Y, float Z, float W)> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public IReadOnlyCollection<string> Keywords => _keywords;
}
