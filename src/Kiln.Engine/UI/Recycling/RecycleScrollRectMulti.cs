namespace KilnEngine.UI;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>A recycling list whose items may come from several templates, filled through its <see cref="dataSource"/>.</summary>
public abstract class RecycleScrollRectMulti : RecycleScrollRect
{
    [NonSerialized]
    public IRecycleDataSource? dataSource;

    protected override void ProvideData(Transform item, int index) => dataSource?.ProvideData(item, index);
}
#pragma warning restore IDE1006
