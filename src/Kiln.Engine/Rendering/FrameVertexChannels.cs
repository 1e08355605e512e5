namespace KilnEngine.Rendering;

/// <summary>
/// The vertex channels beyond position, uv0 and colour that a mesh effect's shader reads: three more texture
/// channels, the normal and the tangent as the mesh holds them, and the vertex's position in its outermost canvas's
/// space (where effects express their rectangles).
/// </summary>
public struct FrameVertexChannels
{
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Vector2 CanvasPosition;
}
