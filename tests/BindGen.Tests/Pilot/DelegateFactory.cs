/*
 * Turns a script function into a delegate by looking up a creator under the delegate type id; an
 * unknown id gives null instead of an exception. The table is filled once, when the class is
 * initialised.
 */
using toqn.runtime;

namespace BindGen.Tests.Pilot;

/// <summary>The pilot surface's callback types by delegate type id, through the generated creators.</summary>
public sealed partial class DelegateFactory
{
    static readonly Dictionary<int, DelegateProxy.DelegateCreate> CreatorsById = Creators();

    public static Delegate? Create(QnFunction f, int typeId) =>
        CreatorsById.TryGetValue(typeId, out DelegateProxy.DelegateCreate? create) ? create(f) : null;

    public static IReadOnlyCollection<int> Ids => CreatorsById.Keys;

    static Dictionary<int, DelegateProxy.DelegateCreate> Creators()
    {
        var dict = new Dictionary<int, DelegateProxy.DelegateCreate>();
        AddCreators(dict);
        return dict;
    }

    /// <summary>
    /// If no other part of the class gives this a body, the language drops the call and the table
    /// stays empty.
    /// </summary>
    static partial void AddCreators(Dictionary<int, DelegateProxy.DelegateCreate> dict);
}
