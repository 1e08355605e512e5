namespace KilnEngine.Animation;

/// <summary>Moves its object to the weighted average of its sources' world positions (plus
/// <see cref="translationOffset"/>), blended with <see cref="translationAtRest"/> by <see cref="weight"/>.
/// It applies after late update, while active; sources with no live transform or weight 0 count for nothing.</summary>
public sealed class PositionConstraint : Behaviour
{
    /// <summary>Made only by adding the component to a scene object.</summary>
    internal PositionConstraint()
    {
    }

    private readonly List<ConstraintSource> _sources = [];

    /// <summary>Whether the constraint moves its object.</summary>
    public bool constraintActive { get; set; } = true;

    /// <summary>0 leaves the object at rest, 1 puts it on the sources.</summary>
    public float weight { get; set; } = 1f;

    /// <summary>The world position used where the sources do not pull (weight below 1, no sources).</summary>
    public Vector3 translationAtRest { get; set; }

    public Vector3 translationOffset { get; set; }

    /// <summary>Which axes follow the sources: x, y and z as 1 or 0.</summary>
    public Vector3 translationAxis { get; set; } = Vector3.one;

    public int sourceCount => _sources.Count;

    /// <summary>Adds a source and returns its index.</summary>
    public int AddSource(ConstraintSource source)
    {
        _sources.Add(source);
        return _sources.Count - 1;
    }

    public void RemoveSource(int index) => _sources.RemoveAt(index);

    public ConstraintSource GetSource(int index) => _sources[index];

    public void SetSource(int index, ConstraintSource source) => _sources[index] = source;

    public void GetSources(List<ConstraintSource> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_sources);
    }

    public void SetSources(List<ConstraintSource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _sources.Clear();
        _sources.AddRange(sources);
    }

    internal void Apply()
    {
        if (!constraintActive)
        {
            return;
        }

        var sum = Vector3.zero;
        var total = 0f;
        foreach (var source in _sources)
        {
            if (source.weight > 0f && source.sourceTransform != null && !source.sourceTransform.IsDestroyed)
            {
                sum += source.sourceTransform.position * source.weight;
                total += source.weight;
            }
        }

        if (total <= 0f)
        {
            return;
        }

        var pulled = sum / total + translationOffset;
        var goal = Vector3.LerpUnclamped(translationAtRest, pulled, KilnMath.Clamp01(weight));
        var current = transform.position;
        var axis = translationAxis;
        transform.position = new Vector3(
            axis.x != 0f ? goal.x : current.x,
            axis.y != 0f ? goal.y : current.y,
            axis.z != 0f ? goal.z : current.z);
    }

    private void OnEnabled() => AnimationUpdater.Of(World).Constraints.Add(this);

    private void OnDisabled() => AnimationUpdater.Of(World).Constraints.Remove(this);
}
