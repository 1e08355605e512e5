namespace KilnEngine.CameraRig;

#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
/// <summary>One member of a target group: a transform, how much it counts and how much room it needs.</summary>
public struct TargetGroupMember
{
    public Transform? target;
    public float weight;
    public float radius;
}
#pragma warning restore IDE1006
