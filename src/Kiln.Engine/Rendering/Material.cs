/*
 * Stores shader inputs by name in three independent dictionaries, one each for floats, vectors and
 * textures, plus a set of enabled keywords. Integers share the float store and colours share the
 * vector store, so a value written through one type can be read through the other. The line and
 * mesh renderers read the main texture as they emit and put the material itself, by reference,
 * into the frame's draw item. A property changed between emitting and drawing is therefore seen by
 * whoever reads the item's material, while the item's texture stays the one captured earlier.
 */
namespace KilnEngine.Rendering;

/// <summary>
/// A shader by name with its properties (floats, four-component vectors and colours, textures)
/// and keywords. The platform renderer hands the properties its program knows to the GPU.
/// </summary>
public sealed class Material : EngineObject
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "_Color" and "_color" are two properties.
    /// </summary>
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float X, float Y, float Z, float W)> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
    }

    public Material(string shaderName) : this(Shader.Find(shaderName))
    {
    }

    /// <summary>A copy with the same shader, properties and keywords.</summary>
    public Material(Material source) : this(source.shader)
    {
        // Entries are copied into this material's own dictionaries, so later sets on either
        // material leave the other alone; the textures themselves are shared references.
        foreach (var pair in source._floats) { _floats[pair.Key] = pair.Value; }
        foreach (var pair in source._vectors) { _vectors[pair.Key] = pair.Value; }
        foreach (var pair in source._textures) { _textures[pair.Key] = pair.Value; }
        _keywords.UnionWith(source._keywords);
        renderQueue = source.renderQueue;
        Name = source.Name;
    }

    public Shader shader { get; set; }
    public int renderQueue { get; set; } = -1;

    /// <summary>The "_MainTex" property.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The "_Color" property; white when not set.</summary>
    public Color color
    {
        // The key check is what yields white, since GetColor returns the default value for a
        // missing name.
        get => _vectors.ContainsKey(ColorProperty) ? GetColor(ColorProperty) : Color.white;
        set => SetColor(ColorProperty, value);
    }

    /// <summary>
    /// Looks only at values set here, not at what the shader declares; a texture set to null still
    /// counts, because its key remains.
    /// </summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetInt(string name, int value) => _floats[name] = value;
    /// <summary>
    /// The cast drops the fraction, so a stored 2.9 reads as 2; integers beyond 16,777,216 may come
    /// back rounded from float storage.
    /// </summary>
    public int GetInt(string name) => (int)_floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => _vectors[name] = (value.r, value.g, value.b, value.a);
    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : default;
    public void SetVector(string name, Vector4 value) => _vectors[name] = (value.x, value.y, value.z, value.w);
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? new Vector4(v.X, v.Y, v.Z, v.W) : default;

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public IReadOnlyCollection<string> shaderKeywords => _keywords;

    /// <summary>The float properties set, for the platform renderer.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The vector and colour properties set, for the platform renderer.</summary>
    public IReadOnlyDictionary<string, (float X, float Y, float Z, float W)> Vectors => _vectors;

    /// <summary>
    /// Like the other exposed collections, this is a live view, not a snapshot: later sets show
    /// through it.
    /// </summary>
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
}
