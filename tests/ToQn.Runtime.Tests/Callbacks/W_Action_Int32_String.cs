using toqn.runtime;

namespace ToQn.Runtime.Tests.Callbacks;

/// <summary>A host-callback class of the generated form, for a callback taking a 32-bit integer and a text.</summary>
public sealed class W_Action_Int32_String : DelegateProxy
{
    public static int BIND_TYPE_ID = 264;

    public W_Action_Int32_String(QnFunction f)
        : base(f)
    {
    }

    public Action<int, string> W_GetDelegate() => W_Call;

    public void W_Call(int code, string text) => m_function.Call(code, text);
}
