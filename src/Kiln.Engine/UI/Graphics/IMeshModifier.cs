namespace KilnEngine.UI;

/// <summary>A component that rewrites its graphic's mesh after the graphic has filled it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
