using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;
using UIPrym;

namespace PlainFramework.UI;

/// <summary>
/// Draws one or two outlines around a UI image or text with the outline shader: every triangle grows by the outline
/// widths (its texture coordinates growing with it, so the texture keeps its scale), and carries its unchanged
/// texture rectangle in the first and second extra texture channels, inside which the shader looks for the shape.
/// </summary>
#pragma warning disable IDE1006 // the component's name as screen templates know it
public class UIOutline_PRYM : BaseMeshEffect
#pragma warning restore IDE1006
{
    public const string OutlineShaderMissing = "UIOutline_PRYM:Shader was null.You should set shader(UI/PRYM_Outline)";
    public const string DoubleOutlineKeyword = "DOUBLE_OUTLINE";

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public Color OutlineColor1 = Color.white;
    public Color OutlineColor2 = Color.white;
    public int OutlineWidth1;
    public int OutlineWidth2;
    [SerializedField] private Shader? m_Shader;

    private static readonly List<UIVertex> m_VetexList = [];
    private Material? m_Mat;
    private Vector4 m_uvRatio = new(64, 64, 1, 1);
    private bool m_RatioDirty;
    private int lastWidth = -1;
#pragma warning restore IDE1006

    /// <summary>The outline material the effect made and gives its element.</summary>
    public Material? OutlineMaterial => m_Mat;

    /// <summary>The shader the outline material is made from (set in the scene, "UI/PRYM_Outline").</summary>
    public Shader? OutlineShader { get => m_Shader; set => m_Shader = value; }

    protected override void OnStart()
    {
        base.OnStart();
        if (m_Shader is null)
        {
            Log.Warning(OutlineShaderMissing, this);
            return;
        }
        m_Mat = new Material(m_Shader) { Name = "UIOutline_PRYM" };
        if (graphic is not { } g) return;
        g.material = m_Mat;
        if (g.canvas is { } canvas)
            canvas.additionalShaderChannels |= AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2;
        Refresh();
    }

    /// <summary>Hands the texture size, colours and widths to the element's material and rebuilds the element.</summary>
    public void Refresh()
    {
        if (graphic is not { } g) return;
        m_uvRatio = CurrentRatio(g) ?? m_uvRatio;
        // Only the effect's own material takes these values: the element may draw with a shared one (before the effect
        // made its material, without a shader) or with one a script gave it.
        if (m_Mat is { } material)
        {
            material.SetVector("_MainTexRatio", m_uvRatio);
            material.SetColor("_OutlineColorInside", OutlineColor1);
            material.SetColor("_OutlineColorOutside", OutlineColor2);
            material.SetInt("_OutlineWidthInside", OutlineWidth1);
            if (OutlineWidth2 >= 1)
            {
                material.EnableKeyword(DoubleOutlineKeyword);
                material.SetInt("_OutlineWidthOutside", OutlineWidth1 + OutlineWidth2);
            }
            else
            {
                material.DisableKeyword(DoubleOutlineKeyword);
            }
        }
        g.SetVerticesDirty();
        g.SetMaterialDirty();
    }

    private void OnUpdate()
    {
        if (!m_RatioDirty) return;
        if (graphic is { } g && m_Mat is not null)
        {
            m_Mat.SetVector("_MainTexRatio", m_uvRatio);
            g.SetMaterialDirty();
        }
        m_RatioDirty = false;
    }

    protected override void OnEnabled()
    {
        if (lastWidth != -1) OutlineWidth1 = lastWidth;
        if (m_Mat is not null && graphic is { } g) g.material = m_Mat;
        Refresh();
        base.OnEnabled();
    }

    protected override void OnDisabled()
    {
        lastWidth = OutlineWidth1;
        OutlineWidth1 = 0;
        if (graphic is { } g && EngineObject.IsAlive(g))
        {
            if (m_Mat is not null && ReferenceEquals(g.assignedMaterial, m_Mat)) g.material = null;
            g.SetVerticesDirty();
        }
        base.OnDisabled();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        if (graphic is { } g && CurrentRatio(g) is { } ratio && (ratio - m_uvRatio).sqrMagnitude >= 1e-10f)
        {
            m_uvRatio = ratio;
            m_RatioDirty = true;
        }
        vh.GetUIVertexStream(m_VetexList);
        float grow = OutlineWidth1 + OutlineWidth2;
        for (int i = 0; i + 2 < m_VetexList.Count; i += 3) GrowTriangle(i, grow);
        vh.Clear();
        vh.AddUIVertexTriangleStream(m_VetexList);
    }

    /// <summary>Moves each corner <paramref name="grow"/> away from the triangle's centre and its uv by as much texture.</summary>
    private static void GrowTriangle(int first, float grow)
    {
        var a = m_VetexList[first];
        var b = m_VetexList[first + 1];
        var c = m_VetexList[first + 2];
        var growth = new TriangleGrowth(a, b, c);
        var uvMin = new Vector4(float.Min(a.uv0.x, float.Min(b.uv0.x, c.uv0.x)), float.Min(a.uv0.y, float.Min(b.uv0.y, c.uv0.y)), 0, 0);
        var uvMax = new Vector4(float.Max(a.uv0.x, float.Max(b.uv0.x, c.uv0.x)), float.Max(a.uv0.y, float.Max(b.uv0.y, c.uv0.y)), 0, 0);
        for (int k = 0; k < 3; k++)
        {
            var v = m_VetexList[first + k];
            var uvMove = growth.Grow(ref v.position, grow);
            v.uv0 = new Vector4(v.uv0.x + uvMove.x, v.uv0.y + uvMove.y, v.uv0.z, v.uv0.w);
            v.uv1 = uvMin;
            v.uv2 = uvMax;
            m_VetexList[first + k] = v;
        }
    }

    private static Vector4? CurrentRatio(Graphic g) =>
        g.mainTexture is { } texture ? new Vector4(texture.width, texture.height, 1, 1) : null;
}
