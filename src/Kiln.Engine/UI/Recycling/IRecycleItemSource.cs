namespace KilnEngine.UI;

/// <summary>Where a recycling list takes its item objects from and gives them back to.</summary>
public interface IRecycleItemSource
{
    /// <summary>An item object for the entry, or null when there is none for it.</summary>
    GameObject? GetObject(int index);

    /// <summary>Takes back an item the list no longer shows.</summary>
    void ReturnObject(Transform item);
}
