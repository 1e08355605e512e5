using KilnEngine;
using KilnEngine.CameraRig;

#pragma warning disable IDE1006 // the scripts' own names (neddUpdateOffset, inCameraTargetRange, ...)
/// <summary>
/// Chooses which characters the map's camera frames: the roles added with <see cref="AddTarget"/>
/// join the target group while they are within range of the main role, and the camera's offset and
/// the composer's tracked offset ease toward the values the scripts set.
/// </summary>
public sealed class CameraController : Behaviour
{
    private const float TargetWeight = 1f;
    private const float TargetRadius = 5f;
    private const float EaseRate = 6f;
    private const float SnapDistanceSqr = 0.001f;

    internal List<GameObject> cameraTargets = [];
    internal List<GameObject> usingTargets = [];
    [SerializedField] internal TargetGroup? targetGroup;
    internal CameraOffset? cameraOffset;
    internal Vector3 cameraOffsetValue;
    internal bool neddUpdateOffset;
    public VirtualCamera? virtualCamera;
    public VirtualCamera? freeCamera;
    public Composer? composer;
    internal Vector3 composerOffsetValue;
    internal bool needUpdateComposerOffset;
    public GameObject? mainTarget;
    public float cameraTargetRange = 3f;

    public static CameraController? Instance;

    /// <summary>The camera offset to ease toward.</summary>
    public Vector3 targetOffset
    {
        set
        {
            cameraOffsetValue = value;
            neddUpdateOffset = true;
        }
    }

    /// <summary>The composer's tracked-object offset to ease toward.</summary>
    public Vector3 trackedOffset
    {
        set
        {
            composerOffsetValue = value;
            needUpdateComposerOffset = true;
        }
    }

    /// <summary>Lists the role (once) and puts it in the target group whatever its distance.</summary>
    public bool AddTarget(GameObject role, bool forceRefresh = false)
    {
        // A listed nothing would fail every later refresh, frame after frame.
        ArgumentNullException.ThrowIfNull(role);
        TargetGroup group = Group();
        bool added = !cameraTargets.Contains(role);
        if (added)
        {
            cameraTargets.Add(role);
        }
        group.AddMember(role.transform, TargetWeight, TargetRadius);
        if (forceRefresh)
        {
            RefreshTargets();
        }
        return added;
    }

    public bool RemoveTarget(GameObject role)
    {
        if (!cameraTargets.Contains(role))
        {
            usingTargets.Remove(role);
            return false;
        }
        TargetGroup group = Group();
        usingTargets.Remove(role);
        cameraTargets.Remove(role);
        group.RemoveMember(role.transform);
        return true;
    }

    public void Clear()
    {
        TargetGroup group = Group();
        foreach (var member in group.targets.ToArray())
        {
            group.RemoveMember(member.target);
        }
        mainTarget = null;
        usingTargets.Clear();
        cameraTargets.Clear();
    }

    /// <summary>Whether the role is within range of the main role (every role is, without one).</summary>
    public bool inCameraTargetRange(GameObject role) =>
        mainTarget is null || Vector3.Distance(mainTarget.transform.localPosition, role.transform.localPosition) <= cameraTargetRange;

    public void SetTargetRadius(float radius)
    {
        var members = Group().targets;
        for (int i = 0; i < members.Length; i++)
        {
            members[i].radius = radius;
        }
    }

    /// <summary>The target group that the members changing it need; a controller without one (made by a script, or
    /// set up without it) refuses them, changing nothing.</summary>
    private TargetGroup Group() =>
        targetGroup ?? throw new InvalidOperationException("the camera controller has no target group");

    /// <summary>Roles in range join the group; those that joined this way leave it when out of range.</summary>
    internal void RefreshTargets()
    {
        if (mainTarget is null || targetGroup is null)
        {
            return;
        }
        foreach (var role in cameraTargets)
        {
            if (inCameraTargetRange(role) && targetGroup.FindMember(role.transform) < 0)
            {
                targetGroup.AddMember(role.transform, TargetWeight, TargetRadius);
                usingTargets.Add(role);
            }
        }
        for (int i = usingTargets.Count - 1; i >= 0; i--)
        {
            var role = usingTargets[i];
            if (!inCameraTargetRange(role))
            {
                targetGroup.RemoveMember(role.transform);
                usingTargets.RemoveAt(i);
            }
        }
    }

    void OnCreated()
    {
        Instance = this;
        cameraOffset = virtualCamera?.GetComponent<CameraOffset>();
        composer = virtualCamera?.GetComponent<Composer>();
        if (mainTarget is not null)
        {
            AddTarget(mainTarget, true);
        }
    }

    void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    void OnUpdate()
    {
        RefreshTargets();
        if (neddUpdateOffset && cameraOffset is not null)
        {
            var (next, done) = Ease(cameraOffsetValue, cameraOffset.offset);
            cameraOffset.offset = next;
            neddUpdateOffset = !done;
        }
        if (needUpdateComposerOffset && composer is not null)
        {
            var (next, done) = Ease(composerOffsetValue, composer.trackedObjectOffset);
            composer.trackedObjectOffset = next;
            if (!done)
            {
                Log.Info(next);
            }
            needUpdateComposerOffset = !done;
        }
    }

    /// <summary>One easing step from the current value b toward a; close enough snaps to exactly a.</summary>
    private static (Vector3 Value, bool Done) Ease(Vector3 a, Vector3 b)
    {
        if ((a - b).sqrMagnitude > SnapDistanceSqr)
        {
            float t = Math.Max(0f, Math.Min(EaseRate * Time.deltaTime, 1f));
            return (b + (a - b) * t, false);
        }
        return (a, true);
    }
}
#pragma warning restore IDE1006
