namespace Toqn.Vm.Values;

/// <summary>A script's handle on a host object: the host's class and the host's 64-bit object id.
/// The VM keeps one proxy per live id and tells the host when no script value refers to it any more.</summary>
internal sealed class HostProxy(HostClass? hostClass, int classId, long hostId)
{
    public HostClass? Class { get; } = hostClass;
    public int ClassId { get; } = classId;
    public long HostId { get; } = hostId;
}
