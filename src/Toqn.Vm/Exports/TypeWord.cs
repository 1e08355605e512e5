using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>The 64-bit type word the host reads for a value: a plain kind code, or a kind in the high bits
/// (host object, out, ref) with a type id in the low 16 bits.</summary>
internal static class TypeWord
{
    public const long Nil = 0;
    public const long Integer = 2;
    public const long Real = 3;
    public const long ScriptObject = 9;
    public const long String = 10;
    public const long Function = 12;
    public const long Array = 13;
    public const long Mapping = 14;
    public const long Bool = 99;
    public const long KilnObject = 100L << 16;
    public const long KilnOut = 253L << 16;
    public const long KilnRef = 254L << 16;

    public static long Of(in Value v) => v.Tag switch
    {
        ValueTag.Nil => Nil,
        ValueTag.Bool => Bool,
        ValueTag.Int or ValueTag.Enum => Integer,
        ValueTag.Real => Real,
        ValueTag.String => String,
        ValueTag.Array => Array,
        ValueTag.Map => Mapping,
        ValueTag.Function => Function,
        ValueTag.Object or ValueTag.Class => ScriptObject,
        ValueTag.Struct => (long)((StructValue)v.Obj!).Kind,
        ValueTag.Host => KilnObject | (uint)(((HostProxy)v.Obj!).ClassId & 0xFFFF),
        ValueTag.Ref => RefWord((RefCell)v.Obj!),
        _ => Nil,
    };

    /// <summary>An out argument names the type of what its variable holds (0 for nothing); a ref argument
    /// the type of its current value.</summary>
    private static long RefWord(RefCell cell)
    {
        long inner = cell.Value.Tag == ValueTag.Ref ? Nil : Of(cell.Value) & 0xFFFF;
        return (cell.IsOut ? KilnOut : KilnRef) | inner;
    }
}
