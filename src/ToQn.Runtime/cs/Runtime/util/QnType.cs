/*
 * Holds one row of the table QnPrimitive builds and keys by m_qn_type. The constructor stores its
 * arguments unchecked and the fields are readonly, so a row stays fixed once made.
 */
using toqn.api;

namespace toqn.runtime;

/// <summary>One primitive script type: its value kind, default value, the three names it goes by and its value moves.</summary>
public sealed class QnType
{
    public delegate void PushMethod(object? value);

    /// <summary>
    /// The INTEGER entry returns a boxed int holding the low 32 bits of the script value, so
    /// 4294967297 arrives as 1.
    /// </summary>
    public delegate object? GetArgMethod(short index);

    public delegate void SetMethod(nint cell, object? value);

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    public readonly ToQnValueType m_qn_type;
    public readonly object? m_default_value;
    public readonly string m_qn_sign;
    public readonly string m_lib_sign;
    public readonly string m_host_sign;
    /// <summary>
    /// Null, like the two moves below, for entries made by QnPrimitive.Plain; test before invoking.
    /// </summary>
    public readonly PushMethod? m_push_method;
    public readonly GetArgMethod? m_get_arg_method;
    public readonly SetMethod? m_set_method;
#pragma warning restore IDE1006

    public QnType(
        ToQnValueType qnType,
        object? defaultValue,
        string qnSign,
        string libSign,
        string hostSign,
        PushMethod? pushMethod,
        GetArgMethod? getArgMethod,
        SetMethod? setMethod)
    {
        m_qn_type = qnType;
        m_default_value = defaultValue;
        m_qn_sign = qnSign;
        m_lib_sign = libSign;
        m_host_sign = hostSign;
        m_push_method = pushMethod;
        m_get_arg_method = getArgMethod;
        m_set_method = setMethod;
    }
}
