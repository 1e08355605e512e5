namespace KilnEngine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,

    /// <summary>Bilinear between mip levels too; a texture without mip levels samples as bilinear.</summary>
    Trilinear,
}
