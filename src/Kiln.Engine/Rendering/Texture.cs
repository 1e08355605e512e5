namespace KilnEngine.Rendering;

/// <summary>
/// What a draw item can sample: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.
/// <see cref="Version"/> changes whenever the platform renderer has to upload or re-create it.
/// </summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Clamp;
    private bool _released;

    protected Texture(int width, int height)
    {
        TextureSize.Check(width, height);
        this.width = width;
        this.height = height;
    }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Bumped by every change the GPU copy has to follow.</summary>
    public int Version { get; protected set; } = 1;

    /// <summary>True once released or destroyed; the platform renderer frees its GPU copy.</summary>
    public bool IsReleased => _released || IsDestroyed;

    public FilterMode filterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode != value) { _filterMode = value; Version++; }
        }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode != value) { _wrapMode = value; Version++; }
        }
    }

    /// <summary>Frees the GPU copy; the texture must not be drawn afterwards.</summary>
    public void Release() => _released = true;

    /// <summary>Makes a released texture usable again; the platform renderer creates a new GPU copy.</summary>
    protected void Recreate()
    {
        _released = false;
        Version++;
    }

    protected void SetSize(int width, int height)
    {
        TextureSize.Check(width, height);
        this.width = width;
        this.height = height;
        Version++;
    }
}
