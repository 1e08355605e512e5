namespace KilnEngine.Animation;

/// <summary>A test of one parameter against a threshold.</summary>
public sealed class AnimatorCondition
{
    public string parameter { get; set; } = "";
    public AnimatorConditionMode mode { get; set; } = AnimatorConditionMode.If;
    public float threshold { get; set; }
}
