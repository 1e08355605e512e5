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

    internal override void Emit(FrameList frame, in CameraView view)
    {
    }
}
#pragma warning restore IDE1006
