namespace KilnEngine.Animation;

/// <summary>A named value of a controller, with its starting value (bools and triggers: non-zero is set).</summary>
public sealed class AnimatorParameter
{
    public string name { get; set; } = "";
    public AnimatorParameterType type { get; set; }
    public float defaultValue { get; set; }
    public int nameHash => Animator.StringToHash(name);
}
