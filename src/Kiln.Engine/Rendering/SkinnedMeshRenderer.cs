namespace KilnEngine.Rendering;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>
/// A bone-animated mesh: the mesh with its bind poses and bone weights, the bone transforms and the
/// materials. It holds the data only; whoever shows the pose (a UI graphic, for one) bakes it.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;

    /// <summary>The bone transforms, indexed by the bone indexes of the mesh's bone weights.</summary>
    public Transform[] bones = [];

    /// <summary>The materials, one per sub-mesh; the first is <see cref="Renderer.sharedMaterial"/>.</summary>
    public Material[] sharedMaterials
    {
        get => _materials ?? (sharedMaterial is null ? [] : [sharedMaterial]);
        set
        {
            _materials = value;
            sharedMaterial = value is { Length: > 0 } ? value[0] : null;
        }
    }

    private Material[]? _materials;
    private readonly Dictionary<int, float> _blendShapeWeights = [];

    public Transform? rootBone;
    public bool updateWhenOffscreen;
    public int quality;
    public Bounds localBounds;

    public float GetBlendShapeWeight(int index) => _blendShapeWeights.TryGetValue(index, out float weight) ? weight : 0f;

    public void SetBlendShapeWeight(int index, float value) => _blendShapeWeights[index] = value;

    /// <summary>Copies the mesh into <paramref name="into"/> as it stands (no pose is applied here).</summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (sharedMesh is null)
        {
            into.Clear();
            return;
        }
        into.vertices = sharedMesh.vertices;
        into.uv = sharedMesh.uv;
        into.colors32 = sharedMesh.colors32;
        into.triangles = sharedMesh.triangles;
        into.RecalculateBounds();
    }

    internal override void Emit(FrameList frame, in CameraView view)
    {
    }
}
#pragma warning restore IDE1006
