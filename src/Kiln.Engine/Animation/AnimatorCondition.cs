namespace KilnEngine.Animation;

#pragma warning disable IDE1006 // asset members use the engine's lower-case names
/// <summary>A test of one parameter against a threshold.</summary>
public sealed class AnimatorCondition
{
    public string parameter { get; set; } = "";
    public AnimatorConditionMode mode { get; set; } = AnimatorConditionMode.If;
    public float threshold { get; set; }
}
#pragma warning restore IDE1006
