namespace KilnEngine.UI;

/// <summary>A recycling list running left to right.</summary>
public class RecycleHorizontalScrollRectMulti : RecycleScrollRectMulti
{
    public RecycleHorizontalScrollRectMulti() => vertical = false;

    protected override int axis => 0;
}
