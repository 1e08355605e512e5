using KilnEngine.Rendering;

namespace KilnEngine;

/// <summary>A material from a bundle; a field of type <see cref="Material"/> receives the material itself.</summary>
public sealed class MaterialAsset : EngineObject, IAssetContent
{
    public MaterialAsset(string name, Material material)
    {
        Name = name;
        Material = material ?? throw new ArgumentNullException(nameof(material));
    }

    public Material Material { get; }

    object IAssetContent.Content => Material;
}
