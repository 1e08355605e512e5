using System.Collections;
using System.Globalization;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace UIPrym;

#pragma warning disable IDE1006 // the effect's member names as its shaders and screen templates know them

/// <summary>
/// Draws a soft shadow under a UI image or text with the soft-shadow shaders. A simple sprite is drawn by the expand
/// shader from its own triangles, enlarged to make room for the shadow; anything else gets a shadow copy of every
/// vertex under its own mesh, drawn by the copy shader. The shadow's parameters travel in the vertex channels.
/// </summary>
public class UIShadow : BaseMeshEffect
{
    public enum BlurType { CirCle = 0, RoundedRect = 1, Rect = 2 }

#pragma warning disable CA1707, CA2211 // the effect's constant names
    public const string EXPAND_MATERIAL_PATH = "Assets/Shadow/Material/softShadow-expand.mat";
    public const string COPY_MATERIAL_PATH = "Assets/Shadow/Material/softShadow-copy.mat";

    public static readonly IReadOnlyDictionary<BlurType, string> BlurKey = new Dictionary<BlurType, string>
    {
        [BlurType.CirCle] = "BLUR_CIRCLE",
        [BlurType.Rect] = "BLUR_RECT",
        [BlurType.RoundedRect] = "BLUR_ROUND_RECT",
    };

    public Color shadowColor = new(0, 0, 0, 1);
    public float x_offset;
    public float y_offset;
    public float expandSize;
    public float alpha = 1;
    public bool useGraphicAlpha = true;
    public float scopeValue;
    public float roundedFactor = 1;
    public BlurType blurType = BlurType.RoundedRect;

    private Image? m_img;
    [SerializedField] private Shader? m_Shader;
    private Material? m_Mat;
    private Vector4 m_uvRatio = new(64, 64, 1, 1);
    private bool m_RatioDirty;
    private Vector4 uv_rect = EmptyBounds;
    private Vector4 pos_rect = EmptyBounds;
    private bool b_Inited;

    private static readonly List<UIVertex> m_VetexList = [];
#pragma warning restore CA1707, CA2211

    private static Vector4 EmptyBounds => new(float.MaxValue, -float.MaxValue, float.MaxValue, -float.MaxValue);

    // One material per shader for this effect: the values written into it are this element's alone.
    private Material? _copyMaterial;
    private Material? _expandMaterial;

    /// <summary>The shader set in the scene; the effect draws with the package's two soft-shadow shaders by name.</summary>
    public Shader? ShadowShader { get => m_Shader; set => m_Shader = value; }

    /// <summary>The material the effect gave its element last.</summary>
    public Material? ShadowMaterial => m_Mat;

    protected override void OnEnabled()
    {
        Refresh();
        graphic?.SetVerticesDirty();
        base.OnEnabled();
    }

    protected override void OnDisabled()
    {
        if (graphic is { } g && EngineObject.IsAlive(g))
        {
            if (m_Mat is not null && ReferenceEquals(g.assignedMaterial, m_Mat)) g.material = null;
            g.SetVerticesDirty();
        }
        base.OnDisabled();
    }

    private new IEnumerator OnStart()
    {
        yield return null;
        if (graphic is { assignedMaterial: null })
            Log.Error(string.Format(CultureInfo.InvariantCulture, "材质球丢失，请检查阴影组件对象是否使用了{0}或{1}材质", EXPAND_MATERIAL_PATH, COPY_MATERIAL_PATH), this);
        base.OnStart();
        m_img = GetComponent<Image>();
    }

    private void OnUpdate()
    {
        if (!b_Inited && graphic?.canvas is { } canvas)
        {
            canvas.additionalShaderChannels |= AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2
                | AdditionalCanvasShaderChannels.TexCoord3;
            b_Inited = true;
        }
        if (transform.hasChanged)
        {
            transform.hasChanged = false;
            Refresh();
        }
        if (m_RatioDirty)
        {
            setRatio();
            m_RatioDirty = false;
        }
    }

    public void Refresh()
    {
        if (!IsActive()) return;
        RefreshRatio();
        m_img = GetComponent<Image>();
        if (m_img is null) return;
        if (scopeValue < 0) scopeValue = 0;
        RefreshShader(!isSimpleSprite());
        graphic?.material?.SetVector("_MainTexRatio", m_uvRatio);
        if (!isSimpleSprite()) graphic?.SetVerticesDirty();
    }

    public void RefreshRatio()
    {
        var r = GetCurRatio();
        if ((r - m_uvRatio).sqrMagnitude < 9.999999e-11f) return;
        m_uvRatio = r;
        m_RatioDirty = true;
    }

    public void setRatio()
    {
        if (graphic is not { } g) return;
        g.material?.SetVector("_MainTexRatio", m_uvRatio);
        g.SetMaterialDirty();
    }

    /// <summary>Gives the element this effect's material of the copy or the expand shader, made on first use and reused.</summary>
    public void RefreshShader(bool copy)
    {
        ref var slot = ref copy ? ref _copyMaterial : ref _expandMaterial;
        slot ??= new Material(Shader.Find(copy ? Shader.UISoftShadowCopy : Shader.UISoftShadowExpand)) { Name = copy ? "softShadow-copy" : "softShadow-expand" };
        m_Mat = slot;
        if (graphic is { } g) g.material = m_Mat;
    }

    public bool isSimpleSprite() => m_img is not null && m_img.type == ImageType.Simple;

    /// <summary>(width, height, 1, 1) of the element's main texture; the last seen size while it has none.</summary>
    public Vector4 GetCurRatio() =>
        graphic?.mainTexture is { } texture ? new Vector4(texture.width, texture.height, 1, 1) : m_uvRatio;

    /// <summary>The canvas of the outermost ancestor that has one.</summary>
    public Canvas? GetFurthestCanvas()
    {
        Canvas? found = null;
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.GetComponent<Canvas>() is { } canvas) found = canvas;
        return found;
    }

    public Vector2 GetCanvasRelatedScale()
    {
        if (GetFurthestCanvas() is not { } canvas) return Vector2.one;
        var own = transform.worldScale;
        var of = canvas.transform.worldScale;
        return new Vector2(own.x / of.x, own.y / of.y);
    }

    /// <summary>The shadow's rectangle (min x, max x, min y, max y) in the outermost canvas's space.</summary>
    public Vector4 GetWorldPosRect()
    {
        if (GetFurthestCanvas() is not { } canvas) return Vector4.zero;
        var s = GetCanvasRelatedScale();
        var p = canvas.transform.InverseTransformPoint(transform.position);
        float ox = p.x + s.x * x_offset, oy = p.y + s.y * y_offset;
        float e = expandSize;
        return new Vector4(pos_rect.x - s.x * e + ox, pos_rect.y + s.x * e + ox, pos_rect.z - s.y * e + oy, pos_rect.w + s.y * e + oy);
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        RefreshRatio();
        vh.GetUIVertexStream(m_VetexList);
        if (isSimpleSprite()) OutExpandVertex(vh);
        else ApplyShadow(m_VetexList, shadowColor, 0, m_VetexList.Count, x_offset, y_offset);
        vh.Clear();
        vh.AddUIVertexTriangleStream(m_VetexList);
    }

    /// <summary>Puts a shadow vertex under each vertex of the range: all shadows first, the element's own after them.</summary>
    private void ApplyShadow(List<UIVertex> verts, Color color, int start, int end, float offset_x, float offset_y)
    {
        pos_rect = EmptyBounds;
        for (int i = start; i < end; i++)
        {
            var p = verts[i].position;
            pos_rect = new Vector4(float.Min(pos_rect.x, p.x), float.Max(pos_rect.y, p.x), float.Min(pos_rect.z, p.y), float.Max(pos_rect.w, p.y));
        }
        if (GetFurthestCanvas() is null) return;
        var s = GetCanvasRelatedScale();
        pos_rect = new Vector4(pos_rect.x * s.x, pos_rect.y * s.x, pos_rect.z * s.y, pos_rect.w * s.y);
        var w = GetWorldPosRect();
        float cx = (pos_rect.x + pos_rect.y) / 2, cy = (pos_rect.z + pos_rect.w) / 2;
        float h = float.Max(pos_rect.y - cx, pos_rect.w - cy);
        Color32 c32 = color;
        verts.Capacity = Math.Max(verts.Capacity, verts.Count + (end - start));
        for (int i = start; i < end; i++)
        {
            var v = verts[i];
            verts.Add(v);
            var shadow = v;
            float dx = v.position.x > cx ? expandSize : -expandSize;
            float dy = v.position.y > cy ? expandSize : -expandSize;
            shadow.position = new Vector3(v.position.x + dx + offset_x, v.position.y + dy + offset_y, v.position.z);
            shadow.normal = new Vector3(color.r, color.g, color.b);
            byte a = useGraphicAlpha ? (byte)(c32.a * v.color.a / 255) : c32.a;
            shadow.color = new Color32(c32.r, c32.g, c32.b, a);
            shadow.uv1 = new Vector4(1 / scopeValue, h - scopeValue, (float)blurType, 1);
            shadow.uv2 = new Vector4(0, 0, alpha, roundedFactor);
            shadow.uv3 = blurType == BlurType.CirCle
                ? new Vector4(cx, cy, 0, 0)
                : new Vector4(w.x + scopeValue, w.y - scopeValue, w.z + scopeValue, w.w - scopeValue);
            verts[i] = shadow;
        }
        RefreshShader(true);
    }

    /// <summary>Enlarges each triangle of a simple sprite so that the expand shader can draw the shadow around it.</summary>
    private void OutExpandVertex(VertexHelper vh)
    {
        RefreshRatio();
        uv_rect = EmptyBounds;
        for (int k = 0; 3 * k + 2 < m_VetexList.Count; k++)
        {
            int first = 3 * k;
            var a = m_VetexList[first];
            var b = m_VetexList[first + 1];
            var c = m_VetexList[first + 2];
            foreach (var v in (ReadOnlySpan<UIVertex>)[a, b, c])
                uv_rect = new Vector4(float.Min(uv_rect.x, v.uv0.x), float.Max(uv_rect.y, v.uv0.x), float.Min(uv_rect.z, v.uv0.y), float.Max(uv_rect.w, v.uv0.y));
            var growth = new TriangleGrowth(a, b, c);
            var origin = new Vector4(
                _Min(a.uv0.x, b.uv0.x, c.uv0.x), _Min(a.uv0.y, b.uv0.y, c.uv0.y), _Max(a.uv0.x, b.uv0.x, c.uv0.x), _Max(a.uv0.y, b.uv0.y, c.uv0.y));
            for (int j = 0; j < 3; j++)
            {
                var vertex = m_VetexList[first + j];
                _SetNewPosAndUV(ref vertex, growth, origin);
                m_VetexList[first + j] = vertex;
            }
        }
        _ = vh;
    }

    /// <summary>
    /// One enlarged corner: moved away from the centre by the shadow's reach, its uv by as much texture, with the shadow's
    /// colour, size, offset, softness and shape in its channels.
    /// </summary>
    private void _SetNewPosAndUV(ref UIVertex pVertex, in TriangleGrowth growth, Vector4 pUVOrigin)
    {
        float e = float.Max(expandSize * 1.44f + new Vector2(x_offset, y_offset).magnitude, 0);
        var uvMove = growth.Grow(ref pVertex.position, e);
        pVertex.uv0 = new Vector4(pVertex.uv0.x + uvMove.x, pVertex.uv0.y + uvMove.y, 0, 0);
        pVertex.uv1 = pUVOrigin;
        pVertex.normal = new Vector3(shadowColor.r, shadowColor.g, shadowColor.b);

        float uW = uv_rect.y - uv_rect.x, uH = uv_rect.w - uv_rect.z;
        float uvWidth = 2 * expandSize / uW, uvHeight = 2 * expandSize / uH;
        if (graphic?.material is { } material)
        {
            material.SetFloat("_UVWidth", uvWidth);
            material.SetFloat("_UVHeight", uvHeight);
        }
        pVertex.uv3 = new Vector4(uvWidth, uvHeight, alpha, (float)blurType);

        var rect = graphic is { } g ? g.rectTransform.rect : default;
        float sx = rect.width / uW / m_uvRatio.x, sy = rect.height / uH / m_uvRatio.y;
        float ix = scopeValue / m_uvRatio.x, iy = scopeValue / m_uvRatio.y;
        if (blurType == BlurType.CirCle)
        {
            float m = float.Max(uW - 2 * ix, uH - 2 * iy);
            pVertex.uv2 = new Vector4(x_offset / sx, y_offset / sy, 2 / (float.Max(uW, uH) - m), m / 2);
            pVertex.tangent = new Vector4((uv_rect.x + uv_rect.y) / 2, (uv_rect.z + uv_rect.w) / 2, 0, 0);
        }
        else
        {
            pVertex.uv2 = new Vector4(x_offset / sx, y_offset / sy, scopeValue == 0 ? 0 : 1 / scopeValue, roundedFactor);
            pVertex.tangent = new Vector4(uv_rect.x + ix, uv_rect.y - ix, uv_rect.z + iy, uv_rect.w - iy);
        }
    }

    private static float _Min(float a, float b, float c) => float.Min(a, float.Min(b, c));

    private static float _Max(float a, float b, float c) => float.Max(a, float.Max(b, c));
}
#pragma warning restore IDE1006
