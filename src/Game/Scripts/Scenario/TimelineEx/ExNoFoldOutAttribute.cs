namespace Timeline.K27;

/// <summary>Shows a clip's data unfolded in the timeline editor; nothing reads it in the player.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class)]
public sealed class ExNoFoldOutAttribute : Attribute
{
}
