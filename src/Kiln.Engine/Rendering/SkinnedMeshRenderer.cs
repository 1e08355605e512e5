namespace KilnEngine.Rendering;

/// <summary>
/// A renderer of a mesh bound to bones. There is no skinning on the desktop: the bones, blend shapes and quality
/// are kept as data, and the shared mesh is drawn as it is, at the renderer's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<FrameVertex> _scratch = [];
    private readonly Dictionary<int, float> _blendShapeWeights = [];
    private Mesh? _reported;

    public Mesh? sharedMesh;
    public Transform[] bones = [];
    public Transform? rootBone;
    public bool updateWhenOffscreen;
    public int quality;
    public Bounds localBounds;

    public float GetBlendShapeWeight(int index) => _blendShapeWeights.TryGetValue(index, out float weight) ? weight : 0f;

    public void SetBlendShapeWeight(int index, float value) => _blendShapeWeights[index] = value;

    /// <summary>Copies the mesh as drawn (unskinned here) into <paramref name="into"/>.</summary>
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

    internal override void Emit(FrameList frame, in CameraView view) =>
        MeshRenderer.EmitMesh(this, sharedMesh, frame, view, _scratch, ref _reported);
}
