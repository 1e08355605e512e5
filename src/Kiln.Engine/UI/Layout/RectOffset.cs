namespace KilnEngine.UI;

/// <summary>Padding of a layout group: left, right, top and bottom, in local units.</summary>
[Serializable]
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int left;
    public int right;
    public int top;
    public int bottom;
    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => $"RectOffset(l:{left} r:{right} t:{top} b:{bottom})";
}
