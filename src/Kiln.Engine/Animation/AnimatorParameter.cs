namespace KilnEngine.Animation;

#pragma warning disable IDE1006 // asset members use the engine's lower-case names
/// <summary>A named value of a controller, with its starting value (bools and triggers: non-zero is set).</summary>
public sealed class AnimatorParameter
{
    public string name { get; set; } = "";
    public AnimatorParameterType type { get; set; }
    public float defaultValue { get; set; }
    public int nameHash => Animator.StringToHash(name);
}
#pragma warning restore IDE1006
