namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>
    /// The match rule of <see cref="IsMatch"/>, widened for a host object whose own class has no script class: such an
    /// object reaches the scripts under a bound base's class id, so the class id alone would refuse it where the
    /// object itself is of <paramref name="type"/>. The argument at stack index <paramref name="index"/> is resolved
    /// and its run-time type decides; an id the handle table does not hold never matches.
    /// </summary>
    public static bool IsMatchByRuntimeType(Type type, long qnTypeId, short index)
    {
        if (IsMatch(type, qnTypeId))
        {
            return true;
        }
        if ((qnTypeId & KindMask) != KilnObjectKind)
        {
            return false;
        }
        long id = qn_get_kiln_object(qn_argument(index));
        return ms_instance.m_handle_table.TryGetObject(id, out object? obj) && type.IsInstanceOfType(obj);
    }
}
