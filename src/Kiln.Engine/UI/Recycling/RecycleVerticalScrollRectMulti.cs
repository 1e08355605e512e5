namespace KilnEngine.UI;

/// <summary>A recycling list running top to bottom.</summary>
public class RecycleVerticalScrollRectMulti : RecycleScrollRectMulti
{
    public RecycleVerticalScrollRectMulti() => horizontal = false;

    protected override int axis => 1;
}
