using KilnEngine;

namespace toqn.runtime;

/// <summary>
/// Lets a script program act as a scene object's behaviour: each engine callback the component receives is
/// forwarded, without its arguments, to the program's function of the same name. The program is loaded at the
/// first callback that arrives while the machine is STARTED; callbacks in any other state do nothing.
/// </summary>
[ToQnExport]
public sealed partial class QnBehaviour : Behaviour
{
#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    QnObject? m_qn_obj;

    /// <summary>The program to load, as <see cref="QnVm.LoadStatic"/> takes it; cleared once it is loaded.</summary>
    public string? m_qn_path;

    Dictionary<string, QnFunction?>? m_qn_funcs;
#pragma warning restore IDE1006

    /// <summary>A component the engine makes (placed in a scene or added to an object): only its saved path is set.</summary>
    QnBehaviour()
    {
    }

    /// <summary>A component made by the scripts: the program is loaded at once; a failing load raises.</summary>
    public QnBehaviour(string qnPath)
    {
        m_qn_funcs = new Dictionary<string, QnFunction?>();
        m_qn_obj = QnVm.LoadStatic(qnPath, null);
    }

    /// <summary>
    /// Calls the program's function <paramref name="name"/> with no arguments. A name the program lacks is
    /// remembered as missing and never looked up again; a path that fails to load stays set, so the next
    /// callback tries again.
    /// </summary>
    internal void InvokeQn(string name)
    {
        if (QnVm.State != ToQnState.STARTED)
        {
            return;
        }
        if (m_qn_path != null && m_qn_obj == null)
        {
            m_qn_obj = QnVm.LoadStatic(m_qn_path, null);
            m_qn_path = null;
            m_qn_funcs = new Dictionary<string, QnFunction?>();
        }
        if (m_qn_obj == null)
        {
            return;
        }
        m_qn_funcs ??= new Dictionary<string, QnFunction?>();
        if (!m_qn_funcs.TryGetValue(name, out QnFunction? function))
        {
            function = m_qn_obj.GetFunction(name);
            m_qn_funcs[name] = function;
        }
        function?.Call();
    }
}
