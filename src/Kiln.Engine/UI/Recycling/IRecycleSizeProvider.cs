namespace KilnEngine.UI;

/// <summary>Tells a recycling list how large its entries are, without making their items.</summary>
public interface IRecycleSizeProvider
{
    /// <summary>
    /// The size of the first <paramref name="itemsCount"/> entries laid end to end: along the list's axis the sum
    /// of their lengths (without spacing), across it their extent. Zero entries have size zero.
    /// </summary>
    Vector2 GetItemsSize(int itemsCount);
}
