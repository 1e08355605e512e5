using System.Runtime.CompilerServices;

namespace KilnEngine.CameraRig;

/// <summary>A camera placement the driver can take over: it follows a target (a target group stands for
/// its centre) at <see cref="followOffset"/>, aimed through the composer and shifted by the offset
/// extension on the same object. The live one with the highest priority drives the real camera.</summary>
public sealed class VirtualCamera : VirtualCameraBase
{
    private static readonly ConditionalWeakTable<World, List<VirtualCamera>> LiveByWorld = new();
    private Vector3? _lastPosition;

    public LensSettings lens = LensSettings.Default;

    /// <summary>Camera position relative to the tracked point.</summary>
    public Vector3 followOffset { get; set; } = new(0f, 0f, -10f);

    /// <summary>Seconds the camera takes to make up about two thirds of the way to a moved target; 0 snaps.</summary>
    public float damping { get; set; }

    /// <summary>The placement of the last update.</summary>
    public CameraState state { get; private set; }

    /// <summary>A rig component (composer, offset extension) on the camera's object.</summary>
    public T? GetRigComponent<T>()
        where T : Component => GetComponent<T>();

    /// <summary>Forgets the damped position, so the next update snaps to the target.</summary>
    public override void OnTargetObjectWarped() => _lastPosition = null;

    /// <summary>The live virtual cameras of the current world, best first.</summary>
    internal static VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        foreach (var camera in LiveList(Engine.World))
        {
            if (best == null || camera.priority >= best.priority)
            {
                best = camera;
            }
        }

        return best;
    }

    /// <summary>Computes the placement for a frame of dt seconds and moves this object there.</summary>
    internal CameraState UpdateState(float dt)
    {
        var desired = transform.position;
        if (follow != null && !follow.IsDestroyed)
        {
            var tracked = follow.GetComponent<TargetGroup>() is { isActiveAndEnabled: true } group && !group.IsEmpty
                ? group.Centre
                : follow.position;
            if (GetRigComponent<Composer>() is { isActiveAndEnabled: true } composer)
            {
                tracked += composer.trackedObjectOffset;
            }

            var body = GetRigComponent<FollowBody>() is { isActiveAndEnabled: true } follower ? follower : null;
            desired = tracked + (body?.followOffset ?? followOffset);
            float smoothing = body?.damping ?? damping;
            if (smoothing > 0f && _lastPosition is { } last)
            {
                desired = Vector3.LerpUnclamped(last, desired, 1f - float.Exp(-dt / smoothing));
            }

            _lastPosition = desired;
        }

        var position = desired;
        if (GetRigComponent<CameraOffset>() is { isActiveAndEnabled: true } extension)
        {
            position += extension.offset;
        }

        if (GetRigComponent<CameraNoise>() is { isActiveAndEnabled: true } noise)
        {
            position += noise.OffsetAt(Time.time);
        }

        position += ImpulseSource.OffsetAt(Time.time);

        if (follow != null)
        {
            transform.position = desired;
        }

        state = new CameraState(position, lens);
        return state;
    }

    private static List<VirtualCamera> LiveList(World world) => LiveByWorld.GetValue(world, static _ => []);

    private void OnEnabled() => LiveList(World).Add(this);

    private void OnDisabled()
    {
        LiveList(World).Remove(this);
        _lastPosition = null;
    }
}
