namespace KilnEngine.UI;

/// <summary>
/// Where each entry of a recycling list starts along its axis. With a size provider the provider's running totals
/// are asked for on demand and kept until the next refill; without one each entry's length is measured from its
/// item when it is filled, and entries not measured yet count as long as the mean of those that were.
/// </summary>
internal sealed class RecycleSizes
{
    private readonly Dictionary<int, float> _provided = [];
    private float[] _measured = [];
    private float[] _prefix = [0];
    private bool _prefixDirty = true;
    private int _count;
    private int _measuredCount;

    public int Axis { get; set; } = 1;
    public float Spacing { get; set; }
    public IRecycleSizeProvider? Provider { get; set; }

    /// <summary>Whether any entry's length is known (from the provider or a measured item).</summary>
    public bool Known => Provider != null || _measuredCount > 0;

    /// <summary>Sizes the tables for the entry count; measurements of entries that stay are kept.</summary>
    public void SetCount(int count)
    {
        count = int.Max(0, count);
        if (count == _count) return;
        Array.Resize(ref _measured, count);
        for (int i = _count; i < count; i++) _measured[i] = float.NaN;
        _measuredCount = _measured.Count(length => !float.IsNaN(length));
        _count = count;
        _prefixDirty = true;
        _provided.Clear();
    }

    /// <summary>Forgets the provider's answers (a refill asks again).</summary>
    public void ForgetProvided() => _provided.Clear();

    public void Measure(int index, float length)
    {
        if (index < 0 || index >= _count || float.IsNaN(length) || _measured[index] == length) return;
        if (float.IsNaN(_measured[index])) _measuredCount++;
        _measured[index] = length;
        _prefixDirty = true;
    }

    /// <summary>Where the entry starts, from the start of the content (spacing included).</summary>
    public float StartOf(int index)
    {
        index = int.Clamp(index, 0, _count);
        return Sum(index) + index * Spacing;
    }

    /// <summary>Where the entry ends.</summary>
    public float EndOf(int index)
    {
        index = int.Clamp(index, 0, int.Max(0, _count - 1));
        return Sum(index + 1) + index * Spacing;
    }

    /// <summary>The length of all entries with the spacing between them.</summary>
    public float Total => _count == 0 ? 0 : Sum(_count) + (_count - 1) * Spacing;

    /// <summary>The last entry that starts at or before the offset (0 for an offset before the first).</summary>
    public int IndexAt(float offset)
    {
        int low = 0, high = _count - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (StartOf(mid) <= offset) low = mid;
            else high = mid - 1;
        }
        return int.Max(0, low);
    }

    private float Sum(int count)
    {
        if (count <= 0) return 0;
        if (Provider is { } provider)
        {
            if (!_provided.TryGetValue(count, out float sum))
            {
                sum = provider.GetItemsSize(count)[Axis];
                _provided[count] = sum;
            }
            return sum;
        }
        if (_prefixDirty) RebuildPrefix();
        return _prefix[count];
    }

    private void RebuildPrefix()
    {
        float known = 0;
        int measured = 0;
        foreach (float length in _measured)
        {
            if (float.IsNaN(length)) continue;
            known += length;
            measured++;
        }
        float estimate = measured == 0 ? 0 : known / measured;
        if (_prefix.Length != _count + 1) _prefix = new float[_count + 1];
        for (int i = 0; i < _count; i++) _prefix[i + 1] = _prefix[i] + (float.IsNaN(_measured[i]) ? estimate : _measured[i]);
        _prefixDirty = false;
    }
}
