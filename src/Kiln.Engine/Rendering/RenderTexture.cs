namespace KilnEngine.Rendering;

/// <summary>
/// A texture a camera can draw into and a draw item can sample. Its GPU copy is created by the
/// platform renderer on first use and re-created when the size changes.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> FreeTemporaries = new();
    private static readonly object PoolLock = new();

    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default) : base(width, height)
    {
        depth = depthBits;
        this.format = format;
    }

    /// <summary>Bits of the depth buffer asked for (0, 16 or 24); 2D drawing does not read it.</summary>
    public int depth { get; }

    public RenderTextureFormat format { get; }

    /// <summary>True while the texture is lent out by <see cref="GetTemporary"/>.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>
    /// Lends a render texture of the size asked for, reusing one given back with
    /// <see cref="ReleaseTemporary"/> when there is one.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        lock (PoolLock)
        {
            int index = FreeTemporaries.FindIndex(t => t.width == width && t.height == height && t.depth == depthBits && t.format == format);
            if (index >= 0)
            {
                var reused = FreeTemporaries[index];
                FreeTemporaries.RemoveAt(index);
                reused.IsTemporary = true;
                return reused;
            }
        }
        return new RenderTexture(width, height, depthBits, format) { IsTemporary = true };
    }

    /// <summary>Gives back a texture from <see cref="GetTemporary"/>; anything else is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.IsTemporary || texture.IsReleased)
        {
            return;
        }
        texture.IsTemporary = false;
        lock (PoolLock)
        {
            FreeTemporaries.Add(texture);
        }
    }

    /// <summary>Forgets the textures given back, so a fresh process lends new ones.</summary>
    internal static void ForgetTemporaries()
    {
        lock (PoolLock)
        {
            FreeTemporaries.Clear();
        }
    }

    /// <summary>Creates the texture again after <see cref="Texture.Release"/>; a live one is left as it is.</summary>
    public bool Create()
    {
        if (IsDestroyed)
        {
            return false;
        }
        if (IsReleased)
        {
            Recreate();
        }
        return true;
    }

    /// <summary>Whether the texture can be drawn into (not released or destroyed).</summary>
    public bool IsCreated() => !IsReleased;

    public void Resize(int width, int height)
    {
        TextureSize.Check(width, height);
        if (width != this.width || height != this.height)
        {
            SetSize(width, height);
        }
    }
}
