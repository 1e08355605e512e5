using Toqn.Vm.Values;

namespace Toqn.Vm.Hosting;

/// <summary>The type word the host reads for a value: the host's value-type numbers, host objects as
/// KILN_OBJECT in the high 16 bits with the class id below, out and ref cells as KILN_OUT / KILN_REF over
/// the type id of the value they hold.</summary>
internal static class TypeWords
{
    public const long Nil = 0, Integer = 2, Real = 3, ScriptObject = 9, String = 10, Function = 12, Array = 13, Mapping = 14, Bool = 99;
    public const long KilnObject = 100, KilnOut = 253, KilnRef = 254;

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
        ValueTag.Host => (KilnObject << 16) | (uint)((HostProxy)v.Obj!).ClassId,
        ValueTag.Ref => RefWord((RefCell)v.Obj!),
        _ => -1,
    };

    private static long RefWord(RefCell cell)
    {
        long inner = cell.Value.IsNil ? 0 : Of(cell.Value) & 0xFFFF;
        return ((cell.IsOut ? KilnOut : KilnRef) << 16) | inner;
    }
}
