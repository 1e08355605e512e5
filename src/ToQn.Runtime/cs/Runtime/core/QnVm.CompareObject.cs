using System.Runtime.CompilerServices;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>Identity comparison: an object's own equality (a destroyed engine object "equals" null) never counts.</summary>
    public sealed class CompareObject : IEqualityComparer<object>
    {
        public new bool Equals(object? x, object? y) => ReferenceEquals(x, y);

        public int GetHashCode(object obj) => RuntimeHelpers.GetHashCode(obj);
    }
}
