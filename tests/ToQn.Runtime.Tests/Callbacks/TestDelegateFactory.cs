using toqn.runtime;

namespace ToQn.Runtime.Tests.Callbacks;

/// <summary>A delegate factory of the registry's form over the test's host-callback classes; it counts what it makes.</summary>
public static class TestDelegateFactory
{
    static readonly Dictionary<int, DelegateProxy.DelegateCreate> Creators = new()
    {
        [W_Action_Int32.BIND_TYPE_ID] = f => new W_Action_Int32(f).W_GetDelegate(),
        [W_Action_Int32_String.BIND_TYPE_ID] = f => new W_Action_Int32_String(f).W_GetDelegate(),
        [W_Action_Object.BIND_TYPE_ID] = f => new W_Action_Object(f).W_GetDelegate(),
    };

    public static int Made { get; set; }

    public static Delegate? Create(QnFunction f, int typeId)
    {
        Made++;
        return Creators.TryGetValue(typeId, out DelegateProxy.DelegateCreate? create) ? create(f) : null;
    }
}
