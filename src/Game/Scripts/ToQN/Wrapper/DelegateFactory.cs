using toqn.runtime;

#pragma warning disable IDE1006 // names as the game's scripts spell them
namespace toqn.wrapper;

/// <summary>
/// Makes host callbacks from script functions by delegate type id. The creators and the table of ids are
/// generated (Generated/Registry); the runtime caches what it gets, the factory keeps nothing it makes.
/// </summary>
public sealed partial class DelegateFactory
{
    static DelegateFactory? m_ins;

    readonly Dictionary<int, DelegateProxy.DelegateCreate> dict;

    DelegateFactory()
    {
        dict = new Dictionary<int, DelegateProxy.DelegateCreate>();
        AddCreators(dict);
    }

    static DelegateFactory Instance => m_ins ??= new DelegateFactory();

    /// <summary>A new host callback of the kind <paramref name="type_id"/> selects that calls <paramref name="f"/>; null for an unknown id.</summary>
    public static Delegate? QnFucntion2Delegate(QnFunction f, int type_id)
    {
        if (!Instance.dict.ContainsKey(type_id))
        {
            return null;
        }
        return Instance.dict[type_id](f);
    }

    /// <summary>The delegate type ids the factory knows, for tests.</summary>
    internal static IReadOnlyCollection<int> Ids => Instance.dict.Keys;

    /// <summary>Enters the creator of every bound callback type; written by tools/BindGen.</summary>
    static partial void AddCreators(Dictionary<int, DelegateProxy.DelegateCreate> dict);
}
#pragma warning restore IDE1006
