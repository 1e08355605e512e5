using KilnEngine.Rendering;

namespace KilnEngine.UI;

/// <summary>
/// The base of everything a canvas draws. A graphic keeps a mesh in its local space: when marked dirty (or
/// enabled, or resized) the next UI update clears a vertex helper, lets the populate-mesh hook fill it, lets
/// each mesh effect on the object rewrite it, and keeps the result. Drawing multiplies the vertex colours by
/// the cross-fade colour and the group faders' alpha.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private static Material? s_defaultGraphicMaterial;
    private static World? s_defaultMaterialWorld;
    private static readonly VertexHelper SharedVertexHelper = new();

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]

    private Color m_Color = Color.white;
    [SerializedField]
    private Material? m_Material;
    private ColorFade _fade = new();
    private Rect _lastRect;
    private bool _vertsDirty = true;
    private bool _materialDirty = true;
    private readonly Signal _dirtyLayout = new();
    private readonly Signal _dirtyVertices = new();
    private readonly Signal _dirtyMaterial = new();

    /// <summary>The material of graphics that have none of their own: the UI shader, one per world.</summary>
    public static Material defaultGraphicMaterial
    {
        get
        {
            if (s_defaultGraphicMaterial is null || !ReferenceEquals(s_defaultMaterialWorld, Engine.World) || !EngineObject.IsAlive(s_defaultGraphicMaterial))
            {
                s_defaultGraphicMaterial = new Material(Shader.UIDefault) { Name = "Default UI Material" };
                s_defaultMaterialWorld = Engine.World;
            }
            return s_defaultGraphicMaterial;
        }
    }

    public virtual Color color
    {
        get => m_Color;
        set
        {
            if (m_Color == value) return;
            m_Color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public virtual bool raycastTarget { get; set; } = true;

    /// <summary>Shrinks (positive) or grows (negative) the hit area: left, bottom, right, top.</summary>
    public Vector4 raycastPadding;

    public virtual Material defaultMaterial => defaultGraphicMaterial;

    public virtual Material? material
    {
        get => m_Material ?? defaultMaterial;
        set
        {
            if (ReferenceEquals(m_Material, value)) return;
            m_Material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material set on the graphic itself, none when it uses the default.</summary>
    public Material? assignedMaterial => m_Material;

    public virtual Material? materialForRendering => material;

    /// <summary>The texture drawn; none draws white.</summary>
    public virtual Texture? mainTexture => null;

    public Canvas? canvas => FindEnabledCanvas();

    /// <summary>The graphic's place in its canvas's draw order, -1 when it is not drawn.</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>The mesh of the last rebuild, in local space.</summary>
    public UIMesh mesh { get; private set; } = UIMesh.Empty;

    public bool isVerticesDirty => _vertsDirty;
    public bool isMaterialDirty => _materialDirty;

    /// <summary>The current cross-fade colour that drawing multiplies in.</summary>
    public Color fadeColor => _fade.Current;

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        _dirtyLayout.Invoke();
    }

    public virtual void SetVerticesDirty()
    {
        if (!IsActive()) return;
        _vertsDirty = true;
        CanvasUpdateRegistry.RegisterGraphicRebuild(this);
        _dirtyVertices.Invoke();
    }

    public virtual void SetMaterialDirty()
    {
        if (!IsActive()) return;
        _materialDirty = true;
        CanvasUpdateRegistry.RegisterGraphicRebuild(this);
        _dirtyMaterial.Invoke();
    }

    public void RegisterDirtyLayoutCallback(SignalAction action) => _dirtyLayout.AddListener(action);
    public void UnregisterDirtyLayoutCallback(SignalAction action) => _dirtyLayout.RemoveListener(action);
    public void RegisterDirtyVerticesCallback(SignalAction action) => _dirtyVertices.AddListener(action);
    public void UnregisterDirtyVerticesCallback(SignalAction action) => _dirtyVertices.RemoveListener(action);
    public void RegisterDirtyMaterialCallback(SignalAction action) => _dirtyMaterial.AddListener(action);
    public void UnregisterDirtyMaterialCallback(SignalAction action) => _dirtyMaterial.RemoveListener(action);

    /// <summary>Rebuilds the mesh now: fill, then every active mesh effect on the object in order.</summary>
    public virtual void Rebuild()
    {
        try
        {
            if (_vertsDirty) UpdateGeometry();
        }
        catch (Exception error)
        {
            // A fill or effect that fails draws nothing; the rest of the UI still updates.
            mesh = UIMesh.Empty;
            SharedVertexHelper.Clear();
            Log.Exception(error, this);
        }
        _vertsDirty = false;
        _materialDirty = false;
    }

    protected virtual void UpdateGeometry()
    {
        var vh = SharedVertexHelper;
        vh.Clear();
        var r = rectTransform.rect;
        if (r.width >= 0 && r.height >= 0) OnPopulateMesh(vh);
        foreach (var modifier in UIComponents.Of<IMeshModifier>(gameObject))
            if (modifier is not Behaviour b || b.isActiveAndEnabled) modifier.ModifyMesh(vh);
        mesh = vh.ToMesh();
        vh.Clear();
    }

    /// <summary>The populate-mesh hook: by default one quad over the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        ImageMeshBuilder.Quad(vh, GetPixelAdjustedRect(), new Vector4(0, 0, 1, 1), color);
    }

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>
    /// Whether a screen point hits this graphic: inside its rect (less the padding), and let through by every
    /// ray-cast filter on the object and its ancestors (group faders, masks).
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActive()) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = rectTransform.rect;
        var p = raycastPadding;
        var hit = Rect.MinMaxRect(r.xMin + p.x, r.yMin + p.y, r.xMax - p.z, r.yMax - p.w);
        if (!(local.x >= hit.xMin && local.x <= hit.xMax && local.y >= hit.yMin && local.y <= hit.yMax)) return false;
        bool ignoreGroups = false;
        for (var t = transform; t is not null; t = t.parent)
        {
            foreach (var filter in UIComponents.Of<ICanvasRaycastFilter>(t.gameObject))
            {
                if (filter is Behaviour b && !b.isActiveAndEnabled) continue;
                if (filter is CanvasGroup group)
                {
                    if (ignoreGroups) continue;
                    if (group.ignoreParentGroups) ignoreGroups = true;
                }
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
        }
        return true;
    }

    /// <summary>Fades the drawn colour towards <paramref name="targetColor"/> over <paramref name="duration"/> seconds.</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        if (!useRGB && !useAlpha) return;
        var current = _fade.Target;
        var target = new Color(
            useRGB ? targetColor.r : current.r, useRGB ? targetColor.g : current.g,
            useRGB ? targetColor.b : current.b, useAlpha ? targetColor.a : current.a);
        _fade.Start(target, duration, ignoreTimeScale);
    }

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    public virtual void SetNativeSize() { }

    internal void CheckRectChanged()
    {
        var r = rectTransform.rect;
        if (r.width == _lastRect.width && r.height == _lastRect.height && r.x == _lastRect.x && r.y == _lastRect.y) return;
        _lastRect = r;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnEnabled()
    {
        UIRegistry.EnsureWorld();
        UIRegistry.Graphics.Add(this);
        _lastRect = rectTransform.rect;
        SetAllDirty();
    }

    protected override void OnDisabled()
    {
        UIRegistry.Graphics.Remove(this);
        CanvasUpdateRegistry.MarkAllDirty();
        if (EngineObject.IsAlive(gameObject)) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectResized() => SetVerticesDirty();

    private Canvas? FindEnabledCanvas()
    {
        for (var t = transform; t is not null; t = t.parent)
            foreach (var c in UIComponents.Of<Canvas>(t.gameObject))
                if (c.isActiveAndEnabled) return c;
        return null;
    }
}
