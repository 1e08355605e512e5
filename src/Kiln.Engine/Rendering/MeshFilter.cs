namespace KilnEngine.Rendering;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}
#pragma warning restore IDE1006
