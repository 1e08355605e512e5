using KilnEngine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace KilnEngine.Desktop;

/// <summary>
/// The GPU copies of engine textures: uploaded on first draw, updated when the texture's version
/// changes, freed when it is released or has not been drawn for a while (a texture keeps its pixels
/// in memory, so an evicted one uploads again when it is next drawn).
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private const int UnusedFramesBeforeEviction = 600;

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _sweep = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>The OpenGL texture id to sample for <paramref name="texture"/>.</summary>
    public uint GetTextureId(Texture texture)
    {
        if (texture.IsReleased)
        {
            return Rlgl.GetTextureIdDefault();
        }
        return texture switch
        {
            Rendering.Texture2D image => Upload(image).Texture.Id,
            RenderTexture target => GetRenderTarget(target).Texture.Id,
            _ => Rlgl.GetTextureIdDefault(),
        };
    }

    /// <summary>The framebuffer behind a render texture, (re-)created to its size.</summary>
    public RenderTexture2D GetRenderTarget(RenderTexture target)
    {
        if (_entries.TryGetValue(target, out var entry) && entry.Version == target.Version)
        {
            entry.LastUsedFrame = _frame;
            return entry.Target;
        }
        if (entry is not null)
        {
            Free(entry);
        }
        var created = Raylib.LoadRenderTexture(target.width, target.height);
        if (created.Id == 0)
        {
            throw new InvalidOperationException($"Could not create a {target.width}x{target.height} render texture.");
        }
        ApplySampler(created.Texture, target);
        _entries[target] = new Entry { Target = created, Texture = created.Texture, Version = target.Version, LastUsedFrame = _frame };
        return created;
    }

    /// <summary>Frees the copies of released textures and of those not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        _sweep.Clear();
        foreach (var pair in _entries)
        {
            bool stale = pair.Key is Rendering.Texture2D && _frame - pair.Value.LastUsedFrame > UnusedFramesBeforeEviction;
            if (pair.Key.IsReleased || stale)
            {
                _sweep.Add(pair.Key);
            }
        }
        foreach (var texture in _sweep)
        {
            Free(_entries[texture]);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Free(entry);
        }
        _entries.Clear();
    }

    private Entry Upload(Rendering.Texture2D image)
    {
        if (_entries.TryGetValue(image, out var entry))
        {
            entry.LastUsedFrame = _frame;
            if (entry.Version == image.Version)
            {
                return entry;
            }
            if (entry.Texture.Width == image.width && entry.Texture.Height == image.height)
            {
                Raylib.UpdateTexture(entry.Texture, image.PixelData);
                ApplySampler(entry.Texture, image);
                entry.Version = image.Version;
                return entry;
            }
            Free(entry);
        }
        RlTexture uploaded = LoadTexture(image);
        ApplySampler(uploaded, image);
        entry = new Entry { Texture = uploaded, Version = image.Version, LastUsedFrame = _frame };
        _entries[image] = entry;
        return entry;
    }

    private static unsafe RlTexture LoadTexture(Rendering.Texture2D image)
    {
        // Rows go up bottom first, which is what OpenGL takes as texture coordinate v = 0.
        fixed (byte* pixels = image.PixelData)
        {
            var source = new Image
            {
                Data = pixels, Width = image.width, Height = image.height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(source);
            if (texture.Id == 0)
            {
                throw new InvalidOperationException($"Could not upload a {image.width}x{image.height} texture.");
            }
            return texture;
        }
    }

    private static void ApplySampler(RlTexture gpu, Texture texture)
    {
        Raylib.SetTextureFilter(gpu, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static void Free(Entry entry)
    {
        if (entry.Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }
        else if (entry.Texture.Id != 0)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
    }

    private sealed class Entry
    {
        public RlTexture Texture;
        public RenderTexture2D Target;
        public int Version;
        public int LastUsedFrame;
    }
}
