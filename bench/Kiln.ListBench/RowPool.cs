/*
 * Keeps returned rows on a stack and hands them out again before it instantiates another copy of
 * the template.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Kiln.ListBench;

/// <summary>The recycling list's items: copies of the row template, kept for reuse, labelled with their entry.</summary>
internal sealed class RowPool(GameObject template, Transform home) : IRecycleItemSource, IRecycleDataSource
{
    private readonly Stack<GameObject> _free = new();

    /// <summary>
    /// Counts instantiated copies only; handing out a returned row leaves it unchanged.
    /// </summary>
    public int Made { get; private set; }

    public GameObject? GetObject(int index)
    {
        if (_free.TryPop(out GameObject? row))
        {
            row.SetActive(true);
            return row;
        }
        Made++;
        return EngineObject.Instantiate(template);
    }

    /// <summary>
    /// Hides the row and moves it under home, out of the list's content, before it becomes
    /// available again.
    /// </summary>
    public void ReturnObject(Transform item)
    {
        item.gameObject.SetActive(false);
        item.SetParent(home, false);
        _free.Push(item.gameObject);
    }

    public void ProvideData(Transform item, int index) => ListScene.Label(item, index);
}
