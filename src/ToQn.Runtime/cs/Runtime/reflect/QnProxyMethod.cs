namespace toqn.runtime;

/// <summary>A host function that scripts reach by reflection: an id, a name and the host type it reflects.</summary>
public abstract class QnProxyMethod
{
#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    protected readonly int m_id;
    protected readonly string m_name;
    protected readonly Type m_reflect;
#pragma warning restore IDE1006

    protected QnProxyMethod(int id, string name, Type reflect)
    {
        m_id = id;
        m_name = name;
        m_reflect = reflect;
    }

    public int GetId() => m_id;

    public string GetName() => m_name;

    public Type GetReflectType() => m_reflect;

    /// <summary>Whether a call pushes a result: the return type is not void, as for <see cref="OverloadMethod.HasReturn"/>.</summary>
    public bool HasReturn() => GetReturnType() != typeof(void);

    public virtual bool IsConstructor() => false;

    public virtual bool IsStatic() => false;

    public abstract Type GetReturnType();

    /// <summary>Performs the call for the object handle and argument count the machine passes; the host function's result code.</summary>
    public abstract int QnInvoke(long obj_id, short argc);
}
