using toqn.runtime;

namespace ToQn.Runtime.Tests.Callbacks;

/// <summary>A host-callback class of the generated form, for a callback taking one argument of the root object type.</summary>
public sealed class W_Action_Object : DelegateProxy
{
    public static int BIND_TYPE_ID = 508;

    public W_Action_Object(QnFunction f)
        : base(f)
    {
    }

    public Action<object?> W_GetDelegate() => W_Call;

    public void W_Call(object? asset) => m_function.Call([asset]);
}
