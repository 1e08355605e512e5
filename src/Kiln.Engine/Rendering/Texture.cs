namespace KilnEngine.Rendering;

/// <summary>
/// What a draw item can sample: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.
/// <see cref="Version"/> changes whenever the platform renderer has to upload or re-create it.
/// </summary>
public abstract class Texture
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Clamp;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width}x{height}.");
        }
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Bumped by every change the GPU copy has to follow.</summary>
    public int Version { get; protected set; } = 1;

    /// <summary>True once released; the platform renderer frees its GPU copy.</summary>
    public bool IsReleased { get; private set; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode != value) { _filterMode = value; Version++; }
        }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode != value) { _wrapMode = value; Version++; }
        }
    }

    /// <summary>Frees the GPU copy; the texture must not be drawn afterwards.</summary>
    public void Release() => IsReleased = true;

    protected void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
        Version++;
    }
}
