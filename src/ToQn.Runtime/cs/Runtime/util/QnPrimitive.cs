using KilnEngine;
using toqn.api;

namespace toqn.runtime;

/// <summary>
/// The primitive script types and the host types bound to them. Host types that are not bound (the 8-bit and
/// pointer-sized integers, object, the script handles, arrays) are named as host classes instead.
/// </summary>
public sealed class QnPrimitive
{
    static QnPrimitive? s_instance;

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    readonly Dictionary<ToQnValueType, QnType> m_types = new();
    readonly Dictionary<Type, ToQnValueType> m_binds = new();
#pragma warning restore IDE1006

    QnPrimitive()
    {
        foreach (QnType type in PrimitiveTypes())
        {
            m_types.Add(type.m_qn_type, type);
        }
        foreach ((Type host, ToQnValueType kind) in BoundHostTypes)
        {
            m_binds.Add(host, kind);
        }
    }

    public static QnPrimitive Instance => s_instance ??= new QnPrimitive();

    static readonly (Type Host, ToQnValueType Kind)[] BoundHostTypes =
    [
        (typeof(void), ToQnValueType.TVOID),
        (typeof(float), ToQnValueType.REAL),
        (typeof(double), ToQnValueType.REAL),
        (typeof(int), ToQnValueType.INTEGER),
        (typeof(short), ToQnValueType.INTEGER),
        (typeof(long), ToQnValueType.INTEGER),
        (typeof(uint), ToQnValueType.INTEGER),
        (typeof(ushort), ToQnValueType.INTEGER),
        (typeof(ulong), ToQnValueType.INTEGER),
        (typeof(char), ToQnValueType.INTEGER),
        (typeof(string), ToQnValueType.STRING),
        (typeof(bool), ToQnValueType.BOOL),
        (typeof(Vector2), ToQnValueType.Vector2),
        (typeof(Vector3), ToQnValueType.Vector3),
        (typeof(Vector2Int), ToQnValueType.Vector2Int),
        (typeof(Vector3Int), ToQnValueType.Vector3Int),
        (typeof(Vector4), ToQnValueType.Vector4),
        (typeof(Color), ToQnValueType.Color),
        (typeof(Quaternion), ToQnValueType.Quaternion),
    ];

    static IEnumerable<QnType> PrimitiveTypes()
    {
        yield return Plain(ToQnValueType.TVOID, 0, "void", "void");
        yield return new QnType(
            ToQnValueType.INTEGER,
            0,
            "int",
            "int",
            "int",
            value => ToQnApi.qn_push_int(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)),
            index => unchecked((int)ToQnApi.qn_get_int(ToQnApi.qn_argument(index))),
            (cell, value) => ToQnApi.qn_set_int(cell, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)));
        yield return Plain(ToQnValueType.REAL, 0f, "float", "double");
        yield return Plain(ToQnValueType.STRING, null, "string", "string");
        yield return Plain(ToQnValueType.BUFFER, null, "buffer", "byte[]");
        yield return Plain(ToQnValueType.FUNCTION, null, "function", "QnFunction");
        yield return Plain(ToQnValueType.ARRAY, null, "array", "Array");
        yield return Plain(ToQnValueType.MIXED, 0, "mixed", "object");
        yield return Plain(ToQnValueType.BOOL, false, "bool", "bool");
        yield return Plain(ToQnValueType.KILN_OBJECT, null, "class_map", "Object");
        yield return Plain(ToQnValueType.Vector2, default(Vector2), "Vector2", "Vector2");
        yield return Plain(ToQnValueType.Vector3, default(Vector3), "Vector3", "Vector3");
        yield return Plain(ToQnValueType.Vector2Int, default(Vector2Int), "Vector2Int", "Vector2Int");
        yield return Plain(ToQnValueType.Vector3Int, default(Vector3Int), "Vector3Int", "Vector3Int");
        yield return Plain(ToQnValueType.Vector4, default(Vector4), "Vector4", "Vector4");
        yield return Plain(ToQnValueType.Color, default(Color), "Color", "Color");
        yield return Plain(ToQnValueType.Quaternion, default(Quaternion), "Quaternion", "Quaternion");
    }

    /// <summary>A type without value moves of its own; its library and host names are the same.</summary>
    static QnType Plain(ToQnValueType kind, object? defaultValue, string qnSign, string libSign) =>
        new(kind, defaultValue, qnSign, libSign, libSign, null, null, null);

    /// <summary>The seventeen primitive script types, in table order.</summary>
    public IReadOnlyDictionary<ToQnValueType, QnType> Types => m_types;

    /// <summary>The host types bound to a primitive script type, in table order.</summary>
    public IReadOnlyDictionary<Type, ToQnValueType> Binds => m_binds;

    public static bool IsPrimitive(Type type) => type != typeof(object) && Instance.m_binds.ContainsKey(type);

    /// <summary>The value kind a host type is bound to; every type that is not bound is a host object.</summary>
    public static ToQnValueType ConvertToQnType(Type type) =>
        Instance.m_binds.TryGetValue(type, out ToQnValueType kind) ? kind : ToQnValueType.KILN_OBJECT;

    /// <summary>The script sign of the type's primitive entry; a failure (a null type) is logged and gives the empty text.</summary>
    public static string GetQnSign(Type? type)
    {
        try
        {
            return Instance.m_types[ConvertToQnType(type!)].m_qn_sign;
        }
        catch (Exception e)
        {
            Log.Error(e);
            return string.Empty;
        }
    }

    public static string GetLibSign(Type type) => Instance.m_types[ConvertToQnType(type)].m_lib_sign;

    public static string GetHostSign(Type type) => Instance.m_types[ConvertToQnType(type)].m_host_sign;

    /// <summary>Defines the seven value structs in the machine, each with its stub program.</summary>
    public static void BindType()
    {
        foreach (ToQnValueType kind in ValueStructOrder)
        {
            QnVm.BindPrimitiveType(kind, "/toqn/value_struct/W_" + kind + ".qn", kind.ToString());
        }
    }

    static readonly ToQnValueType[] ValueStructOrder =
    [
        ToQnValueType.Vector2, ToQnValueType.Vector3, ToQnValueType.Vector2Int, ToQnValueType.Vector3Int,
        ToQnValueType.Vector4, ToQnValueType.Color, ToQnValueType.Quaternion,
    ];
}
