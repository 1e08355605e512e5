namespace KilnEngine.UI;

#pragma warning disable IDE1006 // component members use the engine's lower-case names
/// <summary>
/// A scroll view over a long list of entries that shows only the items in view: items scrolled out go back to the
/// <see cref="itemSource"/>, entries scrolled in get an item from it and are filled by <see cref="ProvideData"/>.
/// The content is sized to all <see cref="totalCount"/> entries one after another along the list's axis (top to
/// bottom, or left to right), <see cref="spacing"/> apart; entry lengths come from the <see cref="sizeProvider"/> or,
/// without one, from the items as they are filled. Items keep their own placement across the axis.
/// </summary>
public abstract class RecycleScrollRect : ScrollRect
{
    /// <summary>The list's own value event: <see cref="ScrollRect.onValueChanged"/> of a list holds one, raised with the
    /// normalised position as a scroll view raises its own.</summary>
    [Serializable]
    public class ScrollValueEvent : ScrollRectEvent;

    protected RecycleScrollRect() => onValueChanged = new ScrollValueEvent();

    private readonly RecycleSizes _sizes = new();
    private readonly List<(int Index, RectTransform Item)> _shown = [];
    private float? _scrollTarget;
    private float _scrollSpeed;

    /// <summary>The number of entries.</summary>
    public int totalCount { get; set; }

    /// <summary>The gap between two entries along the axis.</summary>
    public float spacing;

    [NonSerialized]
    public IRecycleItemSource? itemSource;

    [NonSerialized]
    public IRecycleSizeProvider? sizeProvider;

    /// <summary>0 for a list that runs left to right, 1 for one that runs top to bottom.</summary>
    protected abstract int axis { get; }

    /// <summary>The index of the first entry shown, or -1 when none is.</summary>
    public int firstShownIndex => _shown.Count == 0 ? -1 : _shown[0].Index;

    /// <summary>How many items are shown.</summary>
    public int shownCount => _shown.Count;

    /// <summary>The entries' indexes and the items that show them, in entry order.</summary>
    public IReadOnlyList<(int Index, RectTransform Item)> shownItems => _shown;

    /// <summary>Gives every item back and shows the list again from <paramref name="startItem"/> at the start of the view.</summary>
    public void RefillCells(int startItem = 0)
    {
        ReturnAll();
        StopMovement();
        _scrollTarget = null;
        _sizes.ForgetProvided();
        Sync();
        startItem = int.Clamp(startItem, 0, int.Max(0, totalCount));
        // Entries measured on the way can move the start entry; place it again until it stands still.
        for (int round = 0; round < 3; round++)
        {
            float offset = ClampOffset(_sizes.StartOf(startItem));
            SetOffset(offset);
            UpdateItems();
            if (ClampOffset(_sizes.StartOf(startItem)) == offset) break;
        }
    }

    /// <summary>Fills the items shown again with their entries' data, where they stand.</summary>
    public void RefreshCells()
    {
        _sizes.ForgetProvided();
        Sync();
        foreach (var (index, item) in _shown.ToArray()) Fill(item, index);
        UpdateItems();
    }

    /// <summary>Gives every item back and empties the list.</summary>
    public void ClearCells()
    {
        ReturnAll();
        totalCount = 0;
        Sync();
    }

    /// <summary>Scrolls until the entry is at the start of the view, at <paramref name="speed"/> units a second (0 or less: at once).</summary>
    public void ScrollToCell(int index, float speed)
    {
        if (content is null || totalCount <= 0) return;
        Sync();
        float target = ClampOffset(_sizes.StartOf(int.Clamp(index, 0, totalCount - 1)));
        StopMovement();
        if (speed <= 0)
        {
            _scrollTarget = null;
            SetOffset(target);
            UpdateItems();
            return;
        }
        _scrollTarget = target;
        _scrollSpeed = speed;
    }

    /// <summary>Fills an item with the data of an entry.</summary>
    protected abstract void ProvideData(Transform item, int index);

    protected override void OnLateUpdate()
    {
        Sync();
        base.OnLateUpdate();
        if (_scrollTarget is { } target)
        {
            float offset = Offset();
            float step = _scrollSpeed * Time.unscaledDeltaTime;
            float next = float.Abs(target - offset) <= step ? target : offset + float.Sign(target - offset) * step;
            SetOffset(next);
            if (next == target) _scrollTarget = null;
        }
        UpdateItems();
    }

    protected override void OnDestroyed()
    {
        _shown.Clear();
        base.OnDestroyed();
    }

    /// <summary>The scroll offset along the axis: how far the content's start has moved past the view's start.</summary>
    private float Offset() => content is null ? 0 : axis == 1 ? content.anchoredPosition.y : -content.anchoredPosition.x;

    private void SetOffset(float offset)
    {
        if (content is null) return;
        var p = content.anchoredPosition;
        p[axis] = axis == 1 ? offset : -offset;
        SetContentAnchoredPosition(p);
    }

    private float ViewLength() => viewRect.rect.size[axis];

    private float ClampOffset(float offset) => float.Clamp(offset, 0, float.Max(0, _sizes.Total - ViewLength()));

    /// <summary>Brings the size tables and the content's length in line with the settings.</summary>
    private void Sync()
    {
        _sizes.Axis = axis;
        _sizes.Spacing = spacing;
        _sizes.Provider = sizeProvider;
        _sizes.SetCount(totalCount);
        if (content is null) return;
        // The content hangs from the view's start (top, or left) and is as long as every entry together.
        HangFromStart(content);
        var size = content.sizeDelta;
        size[axis] = _sizes.Total;
        if (size != content.sizeDelta) content.sizeDelta = size;
    }

    /// <summary>Shows exactly the entries in view: returns the items out of it, takes and fills items for the new ones.</summary>
    private void UpdateItems()
    {
        if (content is null) return;
        Sync();
        if (!_sizes.Known) MeasureFirst();
        // Items measured on filling can change where later entries start; a few rounds settle the view.
        for (int round = 0; round < 4; round++)
        {
            var (first, end) = WantedRange();
            bool changed = false;
            for (int i = _shown.Count - 1; i >= 0; i--)
            {
                var (index, item) = _shown[i];
                if (index >= first && index < end) continue;
                _shown.RemoveAt(i);
                Return(item);
                changed = true;
            }
            for (int index = first; index < end; index++)
            {
                if (IsShown(index)) continue;
                if (itemSource?.GetObject(index) is not { } go || go.transform is not RectTransform item) continue;
                item.SetParent(content, false);
                Insert(index, item);
                Fill(item, index);
                changed = true;
            }
            Sync();
            foreach (var (index, item) in _shown) Place(item, index);
            if (!changed) break;
        }
    }

    /// <summary>With no length known yet, the first entry that gets an item is shown and measured; the view follows from it.</summary>
    private void MeasureFirst()
    {
        if (itemSource is null || content is null) return;
        for (int index = 0; index < totalCount && !_sizes.Known; index++)
        {
            if (IsShown(index) || itemSource.GetObject(index) is not { } go || go.transform is not RectTransform item) continue;
            item.SetParent(content, false);
            Insert(index, item);
            Fill(item, index);
        }
    }

    private bool IsShown(int index)
    {
        foreach (var (shown, _) in _shown)
        {
            if (shown == index) return true;
        }
        return false;
    }

    private (int First, int End) WantedRange()
    {
        if (totalCount <= 0 || !_sizes.Known) return (0, 0);
        float offset = Offset();
        float viewEnd = offset + ViewLength();
        int first = _sizes.IndexAt(offset);
        if (_sizes.EndOf(first) <= offset && first + 1 < totalCount) first++;
        int end = first;
        while (end < totalCount && _sizes.StartOf(end) < viewEnd) end++;
        return (first, int.Max(end, first + 1));
    }

    private void Insert(int index, RectTransform item)
    {
        int at = _shown.FindIndex(s => s.Index > index);
        _shown.Insert(at < 0 ? _shown.Count : at, (index, item));
    }

    private void Fill(RectTransform item, int index)
    {
        ProvideData(item, index);
        if (sizeProvider is null) _sizes.Measure(index, item.rect.size[axis]);
    }

    private void Place(RectTransform item, int index)
    {
        HangFromStart(item);
        var p = item.anchoredPosition;
        float along = _sizes.StartOf(index);
        p[axis] = axis == 1 ? -along : along;
        if (item.anchoredPosition != p) item.anchoredPosition = p;
    }

    /// <summary>Anchors and pivots the rect at the view's start along the list's axis (top, or left); the other axis is left alone.</summary>
    private void HangFromStart(RectTransform rect)
    {
        float start = axis == 1 ? 1 : 0;
        var min = rect.anchorMin;
        var max = rect.anchorMax;
        var pivot = rect.pivot;
        min[axis] = start;
        max[axis] = start;
        pivot[axis] = start;
        if (rect.anchorMin != min) rect.anchorMin = min;
        if (rect.anchorMax != max) rect.anchorMax = max;
        if (rect.pivot != pivot) rect.pivot = pivot;
    }

    private void Return(RectTransform item)
    {
        if (!EngineObject.IsAlive(item)) return;
        if (itemSource is { } source) source.ReturnObject(item);
        else EngineObject.Destroy(item.gameObject);
    }

    private void ReturnAll()
    {
        foreach (var (_, item) in _shown.ToArray()) Return(item);
        _shown.Clear();
    }
}
#pragma warning restore IDE1006
