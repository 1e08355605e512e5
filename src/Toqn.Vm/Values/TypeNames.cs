/*
 * Turns values and class objects into the names scripts see, for instance in the errors of
 * QnMap.CheckKey and StructValue.With.
 */
namespace Toqn.Vm.Values;

/// <summary>The names <c>type(v)</c> returns and error messages use.</summary>
internal static class TypeNames
{
    /// <summary>
    /// Where one tag covers several types, the object decides: an instance gives its class's name,
    /// or "program" for a static object. Struct names are the StructKind member names, so renaming
    /// a member changes script-visible text.
    /// </summary>
    public static string Of(in Value v) => v.Tag switch
    {
        ValueTag.Nil => "nil",
        ValueTag.Bool => "bool",
        ValueTag.Int => "int",
        ValueTag.Real => "real",
        ValueTag.Enum => ((EnumType)v.Obj!).Name,
        ValueTag.String => "string",
        ValueTag.Array => "array",
        ValueTag.Map => "map",
        ValueTag.Function => "function",
        ValueTag.Object => v.Obj is ScriptInstance i ? (i.Class.IsProgramShape ? "program" : i.Class.Name) : "object",
        ValueTag.Class => "class",
        ValueTag.Struct => ((StructValue)v.Obj!).Kind.ToString(),
        ValueTag.Host => ((HostProxy)v.Obj!).Class?.Name ?? "host object",
        ValueTag.Ref => "ref",
        _ => "?",
    };

    public static string ClassName(object? cls) => cls switch
    {
        ScriptClass c => c.Name,
        HostClass h => h.Name,
        EnumType e => e.Name,
        _ => "?",
    };
}
