namespace toqn.runtime;

/// <summary>A script object (a program's static object or a script instance); its functions are found by name.</summary>
public sealed class QnObject : QnRef
{
#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    readonly Dictionary<string, QnFunction?> functions = new();
    string? m_name;
#pragma warning restore IDE1006

    public QnObject(nint ptr)
        : base(ptr)
    {
    }

    /// <summary>
    /// The object's function of that name, or null. The first answer for a name is kept for the wrapper's life,
    /// a missing one included.
    /// </summary>
    public QnFunction? GetFunction(string name)
    {
        if (!functions.TryGetValue(name, out QnFunction? function))
        {
            function = QnVm.TryMakeFunction(this, name);
            functions[name] = function;
        }
        return function;
    }

    /// <summary>Calls the function <paramref name="name"/> with <paramref name="ps"/>; fails when the object lacks it.</summary>
    public object? Call(string name, object?[] ps)
    {
        QnFunction function = GetFunction(name)
            ?? throw new ToQnRuntimeException(name + " not found in " + Name);
        return function.Call(ps);
    }

    /// <summary>What the object's own "name" function answers, once read; null when it has none.</summary>
    public string? Name
    {
        get
        {
            if (m_name != null)
            {
                return m_name;
            }
            QnFunction? nameFunction = GetFunction("name");
            if (nameFunction == null)
            {
                return null;
            }
            m_name = nameFunction.Call() as string;
            return m_name;
        }
    }
}
