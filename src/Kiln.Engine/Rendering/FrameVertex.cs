namespace KilnEngine.Rendering;

/// <summary>
/// One vertex of a frame-list draw item: position in target pixels (origin lower left, y up),
/// texture coordinates (origin lower left) and a straight-alpha RGBA tint.
/// </summary>
public struct FrameVertex
{
    public float X;
    public float Y;
    public float U;
    public float V;
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public FrameVertex(float x, float y, float u, float v, byte r, byte g, byte b, byte a)
    {
        X = x;
        Y = y;
        U = u;
        V = v;
        R = r;
        G = g;
        B = b;
        A = a;
    }
}
