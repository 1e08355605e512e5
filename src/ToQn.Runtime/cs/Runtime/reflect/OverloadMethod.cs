using System.Globalization;
using System.Reflection;

namespace toqn.runtime;

/// <summary>
/// One overload of a host member reached by reflection: how many script arguments it takes, whether their types
/// fit (the match rule of <see cref="QnVm.IsMatchType"/>), and the call with converted arguments.
/// </summary>
public sealed class OverloadMethod
{
    const int VariableMaxArgs = 32767;
    const int ReportedVariableMaxArgs = 127;

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    readonly MethodBase m_info;
    readonly bool m_is_variable;
    readonly int m_min_arg_num;
    readonly int m_max_arg_num;
    readonly ParameterInfo[] m_params;
#pragma warning restore IDE1006

    public OverloadMethod(MethodBase info)
    {
        m_info = info;
        m_params = info.GetParameters();
        int count = m_params.Length;
        m_min_arg_num = count;
        m_max_arg_num = count;
        for (int i = count - 1; i >= 0 && m_params[i].HasDefaultValue; i--)
        {
            m_min_arg_num--;
        }
        m_is_variable = count > 0 && m_params[^1].IsDefined(typeof(ParamArrayAttribute), false);
        if (m_is_variable)
        {
            m_max_arg_num = VariableMaxArgs;
        }
    }

    public int MIN_ARG_NUM => m_min_arg_num;

    public int MAX_ARG_NUM => m_is_variable ? ReportedVariableMaxArgs : m_max_arg_num;

    public MethodBase Info => m_info;

    public Type? ReflectedType => m_info.ReflectedType;

    public Type? ReturnType => (m_info as MethodInfo)?.ReturnType;

    public bool IsConstructor => m_info is ConstructorInfo;

    /// <summary>Constructors are static; an extension method is bound as an instance member of the type it extends.</summary>
    public bool IsStatic => IsConstructor || (m_info.IsStatic && !IsExtend);

    public bool IsExtend => UtilMethod.IsExtend(m_info);

    public bool HasReturn => IsConstructor || ReturnType != typeof(void);

    /// <summary>
    /// Whether script arguments of these types fit, the extended object of an extension method not counted.
    /// A parameter array and everything passed to it are not tested.
    /// </summary>
    public bool IsMatch(IReadOnlyList<Type?> types)
    {
        int extended = IsExtend ? 1 : 0;
        int total = types.Count + extended;
        if (total < m_min_arg_num || total > m_max_arg_num)
        {
            return false;
        }
        for (int k = 0; k < types.Count; k++)
        {
            int j = k + extended;
            if (m_is_variable && j == m_params.Length - 1)
            {
                return true;
            }
            if (!QnVm.IsMatchType(ValueType(m_params[j]), types[k]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Calls the overload on <paramref name="o"/> (null for static ones and constructors): script functions become
    /// host callbacks, script arrays typed arrays, trailing arguments are packed into the parameter array and
    /// missing trailing ones take their defaults. A constructor returns the new object.
    /// </summary>
    public object? Invoke(object? o, object?[] paras)
    {
        if (IsExtend && o != null)
        {
            return Call(null, [o, .. paras]);
        }

        object?[] args = (object?[])paras.Clone();
        for (int i = 0; i < args.Length && i < m_params.Length; i++)
        {
            if (m_is_variable && i == m_params.Length - 1)
            {
                break;
            }
            Type type = ValueType(m_params[i]);
            if (UtilType.IsDelegate(type))
            {
                args[i] = ToDelegate(args[i], type);
            }
            else if (type.IsArray)
            {
                args[i] = ToArray(args[i], type.GetElementType()!);
            }
        }

        int count = m_params.Length;
        if (m_is_variable && args.Length >= count - 1)
        {
            var packed = new object?[count];
            Array.Copy(args, packed, count - 1);
            packed[count - 1] = PackRest(args, count - 1, m_params[^1].ParameterType.GetElementType()!);
            args = packed;
        }
        if (args.Length < count)
        {
            int given = args.Length;
            Array.Resize(ref args, count);
            for (int i = given; i < count; i++)
            {
                args[i] = m_params[i].HasDefaultValue ? m_params[i].DefaultValue : Type.Missing;
            }
        }
        return Call(o, args);
    }

    object? Call(object? o, object?[] args) => m_info is ConstructorInfo constructor
        ? constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, CultureInfo.InvariantCulture)
        : m_info.Invoke(o, BindingFlags.DoNotWrapExceptions, null, args, CultureInfo.InvariantCulture);

    /// <summary>The type of the value a parameter takes: an out or ref parameter is tested by the type it refers to.</summary>
    static Type ValueType(ParameterInfo parameter)
    {
        Type type = parameter.ParameterType;
        return type.IsByRef ? type.GetElementType()! : type;
    }

    static Delegate ToDelegate(object? argument, Type delegateType) => argument is QnFunction function
        ? function.ConvertToDelegate(delegateType)
        : throw new ToQnRuntimeException(
            "A " + UtilType.GetHostSign(delegateType, true) + " parameter takes a script function, not " + Describe(argument));

    static Array ToArray(object? argument, Type elementType)
    {
        if (argument is not Array source)
        {
            throw new ToQnRuntimeException(
                "A " + UtilType.GetHostSign(elementType, true) + "[] parameter takes an array, not " + Describe(argument));
        }
        var copy = Array.CreateInstance(elementType, source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            copy.SetValue(ConvertElement(source.GetValue(i), elementType), i);
        }
        return copy;
    }

    /// <summary>
    /// The rest of the arguments as the parameter array's own element type, so that a typed parameter array
    /// (not only one of objects) can be passed; elements are converted as array elements are.
    /// </summary>
    static Array PackRest(object?[] args, int from, Type elementType)
    {
        var rest = Array.CreateInstance(elementType, args.Length - from);
        for (int i = from; i < args.Length; i++)
        {
            rest.SetValue(elementType == typeof(object) ? args[i] : ConvertElement(args[i], elementType), i - from);
        }
        return rest;
    }

    /// <summary>Script integers and reals arrive as 64-bit values: narrowed for int (halves to even) and float elements.</summary>
    static object? ConvertElement(object? element, Type elementType)
    {
        if (elementType == typeof(int))
        {
            return Convert.ToInt32(element, CultureInfo.InvariantCulture);
        }
        if (elementType == typeof(float))
        {
            return Convert.ToSingle(element, CultureInfo.InvariantCulture);
        }
        return element;
    }

    static string Describe(object? value) => value == null ? "nil" : value.GetType().Name;
}
