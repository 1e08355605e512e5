namespace toqn.runtime;

/// <summary>
/// Base of the host callbacks made from script functions. A subclass binds one callback type: its
/// <c>W_GetDelegate()</c> hands out a callback bound to its <c>W_Call</c>, which calls <see cref="m_function"/>.
/// The proxy holds the function strongly, so its handle stays registered while a callback made from it lives.
/// </summary>
public class DelegateProxy
{
    /// <summary>Makes the host callback of one callback type around a script function.</summary>
    public delegate Delegate DelegateCreate(QnFunction func);

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    protected Delegate? m_method;
    protected readonly QnFunction m_function;
#pragma warning restore IDE1006

    public DelegateProxy(QnFunction f)
    {
        m_function = f;
    }
}
