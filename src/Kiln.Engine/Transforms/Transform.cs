using System.Collections;

namespace KilnEngine;

/// <summary>Placement of a scene object: local position, rotation and scale relative to its parent,
/// ordered children, and the conversions between local and world space.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    private Transform? _parent;

    // The world matrix as last computed; every change of this transform's placement or of an ancestor's
    // (position, rotation, scale, parent, rect settings) clears the mark for the whole subtree below it.
    private Matrix4x4 _world;
    private bool _worldKnown;

    internal Transform()
    {
    }

    internal List<Transform> ChildList { get; } = [];

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int childCount => ChildList.Count;

    /// <summary>Set whenever the placement of this transform or an ancestor changes; clear it yourself.</summary>
    public bool hasChanged { get; set; }

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value.normalized;
            MarkChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.localToWorldMatrix.MultiplyPoint3x4(localPosition);
        set => localPosition = _parent == null ? value : _parent.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : (_parent.rotation * _localRotation).normalized;
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact while rotations keep axes aligned).</summary>
    public Vector3 worldScale => _parent == null ? _localScale : Vector3.Scale(_parent.worldScale, _localScale);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (!_worldKnown)
            {
                var local = Matrix4x4.TRS(localPosition, _localRotation, _localScale);
                _world = _parent == null ? local : _parent.localToWorldMatrix * local;
                _worldKnown = true;
                World.PlacementsComputed++;
            }

            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    /// <summary>Moves this transform under a new parent (null: a root of its scene). With keepWorld the
    /// world position, rotation and (as far as it can be) scale stay; without it the local values stay.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == _parent)
        {
            return;
        }

        if (newParent != null && (newParent.IsDestroyed || newParent == this || newParent.IsChildOf(this)))
        {
            throw new ArgumentException($"{Name} cannot be placed under {newParent.Name}", nameof(newParent));
        }

        if (newParent != null)
        {
            HierarchyDepth.EnsureRoom(newParent, this);
        }

        var worldPosition = position;
        var worldRotation = rotation;
        var scale = worldScale;
        var oldParent = _parent;
        var scene = gameObject.scene;
        if (oldParent != null)
        {
            oldParent.ChildList.Remove(this);
        }
        else
        {
            scene.RemoveRoot(gameObject);
        }

        _parent = newParent;
        ForgetPlacement();
        if (newParent != null)
        {
            newParent.ChildList.Add(this);
        }
        else
        {
            scene.AddRoot(gameObject);
        }

        if (keepWorld)
        {
            _localRotation = newParent == null ? worldRotation : (Quaternion.Inverse(newParent.rotation) * worldRotation).normalized;
            _localScale = newParent == null ? scale : Divide(scale, newParent.worldScale);
            position = worldPosition;
        }

        MarkChanged();
        OnHierarchyChanged();
        var world = World;
        if (oldParent != null)
        {
            world.Lifecycle.RaiseOn(oldParent.gameObject, LifecycleNames.OnChildrenChanged, null, false);
        }

        if (newParent != null)
        {
            world.Lifecycle.RaiseOn(newParent.gameObject, LifecycleNames.OnChildrenChanged, null, false);
        }

        foreach (var node in gameObject.EnumerateTree(true).ToArray())
        {
            world.Lifecycle.RaiseOn(node, LifecycleNames.OnParentChanged, null, false);
        }

        world.Lifecycle.RefreshTree(gameObject);
    }

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>Index among the parent's children, or among the scene's roots.</summary>
    public int GetSiblingIndex() => Siblings().IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings();
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        _parent?.RaiseChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by a "/"-separated path of child names, or null.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = part == ".." ? current._parent : current.ChildList.Find(c => c.Name == part);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public void DetachChildren()
    {
        foreach (var child in ChildList.ToArray())
        {
            child.SetParent(null, true);
        }
    }

    public Vector3 TransformPoint(Vector3 point) => localToWorldMatrix.MultiplyPoint3x4(point);

    public Vector3 InverseTransformPoint(Vector3 point) => worldToLocalMatrix.MultiplyPoint3x4(point);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    /// <summary>Rotates and scales a vector into world space (position ignored).</summary>
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);

    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.Euler(eulerAngles);
        if (relativeTo == Space.Self)
        {
            localRotation = _localRotation * delta;
        }
        else
        {
            rotation = delta * rotation;
        }
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    /// <summary>Turns the forward axis towards the point.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp) => rotation = Quaternion.LookRotation(worldPosition - position, worldUp);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    public IEnumerator<Transform> GetEnumerator() => ChildList.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal IEnumerable<Transform> EnumerateTree()
    {
        yield return this;
        foreach (var child in ChildList.ToArray())
        {
            foreach (var t in child.EnumerateTree())
            {
                yield return t;
            }
        }
    }

    /// <summary>Copies placement (and rect settings) from the original while cloning, without callbacks.</summary>
    internal virtual void CopyPlacementFrom(Transform original)
    {
        _localPosition = original._localPosition;
        _localRotation = original._localRotation;
        _localScale = original._localScale;
        ForgetPlacement();
    }

    /// <summary>Links a child under this transform while cloning, without callbacks.</summary>
    internal void AdoptSilently(Transform child)
    {
        HierarchyDepth.EnsureRoom(this, child);
        child._parent = this;
        ChildList.Add(child);
        child.ForgetPlacement();
    }

    /// <summary>Takes over the parent, children and placement of the transform this one replaces.</summary>
    internal void TakePlaceOf(Transform old)
    {
        CopyPlacementFrom(old);
        _parent = old._parent;
        if (_parent != null)
        {
            var index = _parent.ChildList.IndexOf(old);
            _parent.ChildList[index] = this;
        }
        else
        {
            var roots = old.gameObject.scene.RootTransforms;
            var index = roots.IndexOf(old);
            if (index >= 0)
            {
                roots[index] = this;
            }
        }

        foreach (var child in old.ChildList)
        {
            child._parent = this;
            ChildList.Add(child);
        }

        old.ChildList.Clear();
        old._parent = null;
        ForgetPlacement();
        old.ForgetPlacement();
    }

    /// <summary>Removes this transform from its parent or scene without callbacks (its object is going away).</summary>
    internal void DetachFromHierarchy()
    {
        if (_parent != null)
        {
            _parent.ChildList.Remove(this);
            _parent = null;
            ForgetPlacement();
        }
        else
        {
            gameObject.scene.RemoveRoot(gameObject);
        }
    }

    internal void MarkChanged()
    {
        hasChanged = true;
        ForgetOwnPlacement();
        foreach (var child in ChildList)
        {
            child.MarkChanged();
        }
    }

    /// <summary>Drops what is kept of the placement here and below, without marking a change.</summary>
    internal void ForgetPlacement()
    {
        ForgetOwnPlacement();
        foreach (var child in ChildList)
        {
            child.ForgetPlacement();
        }
    }

    /// <summary>Drops the kept world matrix; rect transforms drop their kept size too.</summary>
    private protected virtual void ForgetOwnPlacement() => _worldKnown = false;

    /// <summary>Called after the parent changed; rect transforms re-check their size.</summary>
    internal virtual void OnHierarchyChanged()
    {
    }

    private void RaiseChildrenChanged() => World.Lifecycle.RaiseOn(gameObject, LifecycleNames.OnChildrenChanged, null, false);

    private List<Transform> Siblings() => _parent?.ChildList ?? gameObject.scene.RootTransforms;

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.x == 0f ? a.x : a.x / b.x, b.y == 0f ? a.y : a.y / b.y, b.z == 0f ? a.z : a.z / b.z);
}
