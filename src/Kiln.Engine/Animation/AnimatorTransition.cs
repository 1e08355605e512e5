namespace KilnEngine.Animation;

/// <summary>A move from one state (any state when <see cref="from"/> is null) to another, taken when all its
/// conditions hold and, with an exit time, once the state has played that far.</summary>
public sealed class AnimatorTransition
{
    public string? from { get; set; }
    public string to { get; set; } = "";
    public List<AnimatorCondition> conditions { get; } = [];

    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the state (1 = one run of its clip) from which the transition may go.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Whether a transition from any state may restart the state it is in.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        return this;
    }
}
