using toqn.runtime;

namespace BindGen.Bench;

/// <summary>The benchmark binds no callback type; the generated table is empty.</summary>
public sealed partial class DelegateFactory
{
    static partial void AddCreators(Dictionary<int, DelegateProxy.DelegateCreate> dict);
}
