using toqn.runtime;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>A host-callback class of the generated form, for a callback taking one 32-bit integer.</summary>
public sealed class IntCallback : DelegateProxy
{
    public static int BIND_TYPE_ID = 263;

    public IntCallback(QnFunction f)
        : base(f)
    {
    }

    public Action<int> W_GetDelegate() => W_Call;

    public void W_Call(int value) => m_function.Call(value);
}
