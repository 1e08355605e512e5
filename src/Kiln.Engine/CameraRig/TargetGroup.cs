namespace KilnEngine.CameraRig;

/// <summary>A set of transforms a virtual camera follows as one: members with a weight above 0 and a
/// live transform count. Its own transform moves to the group's point each late update.</summary>
public sealed class TargetGroup : Behaviour
{
    public TargetGroupMember[] targets = [];

    public GroupPositionMode positionMode { get; set; } = GroupPositionMode.GroupCenter;

    /// <summary>True when no member counts.</summary>
    public bool IsEmpty => !Counted().Any();

    /// <summary>The box around the counted members, each a sphere of its radius; at the group's own
    /// position with no size when empty.</summary>
    public Bounds BoundingBox
    {
        get
        {
            var members = Counted().ToList();
            if (members.Count == 0)
            {
                return new Bounds(transform.position, Vector3.zero);
            }

            var box = new Bounds(members[0].target!.position, Vector3.zero);
            foreach (var member in members)
            {
                var p = member.target!.position;
                var r = new Vector3(member.radius, member.radius, member.radius);
                box.Encapsulate(p - r);
                box.Encapsulate(p + r);
            }

            return box;
        }
    }

    /// <summary>The point the group stands for (see <see cref="positionMode"/>); its own position when empty.</summary>
    public Vector3 Centre
    {
        get
        {
            if (positionMode == GroupPositionMode.GroupCenter)
            {
                return BoundingBox.center;
            }

            var sum = Vector3.zero;
            var total = 0f;
            foreach (var member in Counted())
            {
                sum += member.target!.position * member.weight;
                total += member.weight;
            }

            return total > 0f ? sum / total : transform.position;
        }
    }

    /// <summary>Adds a member; a transform already in the group stays as it is.</summary>
    public void AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (FindMember(target) >= 0)
        {
            return;
        }

        targets = [.. targets, new TargetGroupMember { target = target, weight = weight, radius = radius }];
    }

    public void RemoveMember(Transform? target)
    {
        var index = FindMember(target);
        if (index >= 0)
        {
            targets = [.. targets.Take(index), .. targets.Skip(index + 1)];
        }
    }

    /// <summary>The index of the transform's member, or -1.</summary>
    public int FindMember(Transform? target) => target == null ? -1 : Array.FindIndex(targets, m => m.target == target);

    private IEnumerable<TargetGroupMember> Counted() =>
        targets.Where(m => m.weight > 0f && m.target != null && !m.target.IsDestroyed);

    private void OnLateUpdate()
    {
        if (!IsEmpty)
        {
            transform.position = Centre;
        }
    }
}
