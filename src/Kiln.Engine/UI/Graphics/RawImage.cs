using KilnEngine.Rendering;

namespace KilnEngine.UI;

/// <summary>Draws a texture (or a part of it, <see cref="uvRect"/> in texture coordinates) over the rect.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVerticesDirty(); SetMaterialDirty(); } } }

    public Rect uvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    public override Texture? mainTexture => _texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var uv = new Vector4(_uvRect.xMin, _uvRect.yMin, _uvRect.xMax, _uvRect.yMax);
        ImageMeshBuilder.Quad(vh, GetPixelAdjustedRect(), uv, color);
    }

    public override void SetNativeSize()
    {
        if (_texture is null) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(_texture.Width * _uvRect.width, _texture.Height * _uvRect.height);
    }
}
