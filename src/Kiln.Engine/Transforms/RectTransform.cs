namespace KilnEngine;

/// <summary>A transform placed inside its parent's rectangle by anchors (fractions of the parent rect),
/// a pivot (fraction of its own rect), an anchored position (pivot relative to the anchor point) and a
/// size delta (own size minus the anchors' span). The anchored position is what is kept: the local
/// position follows when the parent's rectangle changes.</summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _localZ;
    private Vector2 _lastSize = new(100f, 100f);

    // The size as last computed (it depends on the parent's, up the chain); cleared with the world matrix.
    private Vector2 _size;
    private bool _sizeKnown;

    internal RectTransform()
    {
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Change(() => _anchorMin = value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Change(() => _anchorMax = value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Change(() => _pivot = value);
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Change(() => _anchoredPosition = value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Change(() => _sizeDelta = value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var offset = value - offsetMin;
            Change(() =>
            {
                _sizeDelta -= offset;
                _anchoredPosition += Vector2.Scale(offset, Vector2.one - _pivot);
            });
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var offset = value - offsetMax;
            Change(() =>
            {
                _sizeDelta += offset;
                _anchoredPosition += Vector2.Scale(offset, _pivot);
            });
        }
    }

    /// <summary>The rectangle in this transform's own local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            var anchor = AnchorPoint();
            return new Vector3(anchor.x + _anchoredPosition.x, anchor.y + _anchoredPosition.y, _localZ);
        }

        set
        {
            var anchor = AnchorPoint();
            _localZ = value.z;
            Change(() => _anchoredPosition = new Vector2(value.x - anchor.x, value.y - anchor.y));
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) with the anchors as they are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = AnchorSpan();
        var delta = _sizeDelta;
        delta[axis] = size - span[axis];
        sizeDelta = delta;
    }

    /// <summary>The four corners in local space: lower left, upper left, upper right, lower right.</summary>
    public Vector3[] GetLocalCorners()
    {
        var r = rect;
        return [new(r.xMin, r.yMin, 0f), new(r.xMin, r.yMax, 0f), new(r.xMax, r.yMax, 0f), new(r.xMax, r.yMin, 0f)];
    }

    /// <summary>The four corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public Vector3[] GetWorldCorners()
    {
        var matrix = localToWorldMatrix;
        return [.. GetLocalCorners().Select(matrix.MultiplyPoint3x4)];
    }

    internal override void CopyPlacementFrom(Transform original)
    {
        base.CopyPlacementFrom(original);
        if (original is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _localZ = r._localZ;
            _lastSize = r._lastSize;
        }
        else
        {
            var p = original.localPosition;
            _anchoredPosition = new Vector2(p.x, p.y);
            _localZ = p.z;
        }

        ForgetOwnPlacement();
    }

    internal override void OnHierarchyChanged() => CheckResized();

    private Rect ParentRect() => parent is RectTransform p ? p.rect : Rect.zero;

    private Vector2 AnchorSpan()
    {
        var size = ParentRect().size;
        return Vector2.Scale(_anchorMax - _anchorMin, size);
    }

    private Vector2 Size()
    {
        if (!_sizeKnown)
        {
            _size = AnchorSpan() + _sizeDelta;
            _sizeKnown = true;
            World.PlacementsComputed++;
        }

        return _size;
    }

    private protected override void ForgetOwnPlacement()
    {
        base.ForgetOwnPlacement();
        _sizeKnown = false;
    }

    /// <summary>The point of the parent's rect the anchored position is measured from.</summary>
    private Vector2 AnchorPoint()
    {
        var parentRect = ParentRect();
        var low = parentRect.min + Vector2.Scale(_anchorMin, parentRect.size);
        var high = parentRect.min + Vector2.Scale(_anchorMax, parentRect.size);
        return low + Vector2.Scale(high - low, _pivot);
    }

    private void Change(Action apply)
    {
        apply();
        MarkChanged();
        CheckResized();
    }

    /// <summary>Raises the rect-resized callback here and below wherever a rectangle changed size.</summary>
    private void CheckResized()
    {
        var size = Size();
        if (!size.Equals(_lastSize))
        {
            _lastSize = size;
            if (IsAttached)
            {
                World.Lifecycle.RaiseOn(gameObject, LifecycleNames.OnRectResized, null, false);
            }
        }

        foreach (var child in ChildList)
        {
            if (child is RectTransform r)
            {
                r.CheckResized();
            }
        }
    }
}
