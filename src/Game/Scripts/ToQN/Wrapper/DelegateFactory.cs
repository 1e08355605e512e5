using toqn.runtime;

#pragma warning disable IDE1006 // names as the game's scripts spell them
namespace toqn.wrapper;
#pragma warning restore IDE1006

/// <summary>Makes host callbacks from script functions by delegate type id; no delegate type is bound yet.</summary>
public sealed partial class DelegateFactory
{
    public static DelegateFactory Instance { get; } = new();

    DelegateFactory()
    {
    }

    /// <summary>A new host callback of the type that <paramref name="typeId"/> selects, or null for an unknown id.</summary>
    public static Delegate? QnFucntion2Delegate(QnFunction f, int typeId) => null;

    /// <summary>Enters the creator of every bound callback type; written by tools/BindGen.</summary>
    static partial void AddCreators(Dictionary<int, DelegateProxy.DelegateCreate> dict);
}
