/*
 * Holds fixed names, paths and lists as shared static data, with no logic of its own. The const
 * values are compiled into the assemblies that use them, so a change needs those rebuilt. The
 * lists are readonly only as references: a caller can still alter their contents for everyone.
 */
using KilnEngine;

namespace toqn.runtime;

/// <summary>Constants of the binding generator; the running host reads none of them.</summary>
public static class Config
{
    public const int NUMBER_FUNCTION = 30000;
    public const string STR_KILN_PTR = "__kiln_ptr";
    public const string SAVE_ID_PATH = "./ToQnGenId.json";

    public static readonly List<Type> BaseTypeList =
    [
        typeof(object),
        typeof(GameObject),
        typeof(Component),
        typeof(Log),
        typeof(EngineObject),
    ];

    public static readonly List<string> QN_FILE_PREFIX =
    [
        "import wrapper.KilnType;",
        "import wrapper.KilnClass;",
    ];

    public static readonly List<string> QN_BASE_IMPORT =
    [
        "import toqn.value_struct.W_Vector2;",
        "import toqn.value_struct.W_Vector3;",
        "import toqn.value_struct.W_Vector2Int;",
        "import toqn.value_struct.W_Vector3Int;",
        "import toqn.value_struct.W_Vector4;",
        "import toqn.value_struct.W_Color;",
        "import toqn.value_struct.W_Quaternion;",
    ];

    /// <summary>
    /// Names the same module that QN_FILE_PREFIX imports as wrapper.KilnClass, so the two must
    /// change together.
    /// </summary>
    public static string QN_KILN_CLASS_PATH => "/wrapper/KilnClass.qn";

    public static string QN_KILN_TYPE_PATH => "/wrapper/KilnType.qn";
}
