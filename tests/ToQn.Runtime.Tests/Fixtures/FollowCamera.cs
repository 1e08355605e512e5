/// <summary>A bound class derived from another bound class.</summary>
public sealed class FollowCamera : CameraController
{
}
