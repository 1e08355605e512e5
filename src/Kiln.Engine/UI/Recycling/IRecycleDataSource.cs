namespace KilnEngine.UI;

/// <summary>Fills a recycling list's item with the data of an entry.</summary>
public interface IRecycleDataSource
{
    void ProvideData(Transform item, int index);
}
