namespace KilnEngine.Rendering;

/// <summary>The colour format asked for a render texture; the desktop draws every one as 8-bit RGBA.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Default = 7,
}
