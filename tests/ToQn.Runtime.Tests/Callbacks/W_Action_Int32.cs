using toqn.runtime;

namespace ToQn.Runtime.Tests.Callbacks;

/// <summary>A host-callback class of the generated form, for a callback taking one 32-bit integer.</summary>
public sealed class W_Action_Int32 : DelegateProxy
{
    public static int BIND_TYPE_ID = 263;

    public W_Action_Int32(QnFunction f)
        : base(f)
    {
    }

    public Action<int> W_GetDelegate() => W_Call;

    public void W_Call(int value) => m_function.Call(value);
}
