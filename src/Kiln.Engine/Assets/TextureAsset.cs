using KilnEngine.Rendering;

namespace KilnEngine;

/// <summary>A texture from a bundle; a field of type <see cref="Texture2D"/> receives the texture itself.</summary>
public sealed class TextureAsset : EngineObject, IAssetContent
{
    public TextureAsset(string name, Texture2D texture)
    {
        Name = name;
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
    }

    public Texture2D Texture { get; }

    object IAssetContent.Content => Texture;

    /// <summary>Makes the texture from decoded pixels, turning the image's top-down rows into the texture's bottom-up ones.</summary>
    public static TextureAsset FromImage(string name, DecodedImage image)
    {
        var texture = new Texture2D(image.Width, image.Height);
        var row = image.Width * 4;
        var flipped = new byte[image.Rgba.Length];
        for (var y = 0; y < image.Height; y++)
            image.Rgba.AsSpan((image.Height - 1 - y) * row, row).CopyTo(flipped.AsSpan(y * row));
        texture.SetPixelData(flipped);
        texture.Apply();
        return new TextureAsset(name, texture);
    }
}
