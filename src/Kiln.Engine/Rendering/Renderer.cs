namespace KilnEngine.Rendering;

/// <summary>
/// The base of everything a camera draws. Renderers draw in order of sorting layer, then sorting
/// order, then from back to front along the camera's sort axis; ties keep creation order.
/// </summary>
public abstract class Renderer : Behaviour
{
    // Not saved: a copy made by instantiate shares the material until it asks for its own.
    private Material? _ownMaterial;

    protected Renderer()
    {
        RenderWorld.Of(World).Renderers.Add(this);
    }

    public int sortingLayerID;

    public string sortingLayerName
    {
        get => RenderWorld.Of(World).SortingLayers.IdToName(sortingLayerID);
        set => sortingLayerID = RenderWorld.Of(World).SortingLayers.NameToId(value);
    }

    public int sortingOrder;

    /// <summary>Whether it takes shadows; this 2D renderer draws none, the setting is kept for those who read it.</summary>
    public bool receiveShadows = true;

    /// <summary>How it casts shadows; kept like <see cref="receiveShadows"/>.</summary>
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;

    /// <summary>The material as set, shared with whoever else uses it; null draws with the default.</summary>
    public Material? sharedMaterial;

    /// <summary>This renderer's own material: the shared one is copied on first use.</summary>
    public Material material
    {
        get
        {
            if (sharedMaterial is null || !ReferenceEquals(sharedMaterial, _ownMaterial))
            {
                _ownMaterial = sharedMaterial is null ? new Material(Shader.SpriteDefault) : new Material(sharedMaterial);
                sharedMaterial = _ownMaterial;
            }
            return _ownMaterial;
        }
        set
        {
            sharedMaterial = value;
            _ownMaterial = value;
        }
    }

    /// <summary>The world-space box around what it draws; a renderer without a known extent gives its position with no size.</summary>
    public Bounds bounds
    {
        get
        {
            if (LocalBounds is not { } local)
            {
                return new Bounds(transform.position, Vector3.zero);
            }
            Matrix4x4 toWorld = transform.localToWorldMatrix;
            Vector3 min = local.min;
            Vector3 max = local.max;
            var world = new Bounds(toWorld.MultiplyPoint3x4(min), Vector3.zero);
            for (int corner = 1; corner < 8; corner++)
            {
                world.Encapsulate(toWorld.MultiplyPoint3x4(new Vector3(
                    (corner & 1) == 0 ? min.x : max.x, (corner & 2) == 0 ? min.y : max.y, (corner & 4) == 0 ? min.z : max.z)));
            }
            return world;
        }
    }

    /// <summary>The extent in the renderer's own space, when it has one.</summary>
    internal virtual Bounds? LocalBounds => null;

    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;

    public Matrix4x4 worldToLocalMatrix => transform.worldToLocalMatrix;

    /// <summary>True when a camera drew it in the last frame.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>What <see cref="isVisible"/> was when visibility changes were last reported.</summary>
    internal bool WasVisible { get; set; }

    /// <summary>Where the renderer stands for sorting along the camera's axis.</summary>
    internal virtual Vector3 SortPosition => transform.position;

    internal bool IsDrawable => Live && !IsDestroyed;

    /// <summary>Adds this renderer's draw items as seen by one camera.</summary>
    internal abstract void Emit(FrameList frame, in CameraView view);
}
