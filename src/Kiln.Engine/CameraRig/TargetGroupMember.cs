namespace KilnEngine.CameraRig;

/// <summary>One member of a target group: a transform, how much it counts and how much room it needs.</summary>
public struct TargetGroupMember
{
    public Transform? target;
    public float weight;
    public float radius;
}
