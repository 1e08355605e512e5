/*
 * Reads the arguments and the return value of script calls as host values. An argument read first
 * turns its stack index into a cell with qn_argument, then takes the raw value from the library
 * and narrows or converts it. The type word of a cell tells which read fits. Each read by index
 * looks the cell up again, so code that needs both type and value can fetch the cell once with
 * GetArgPtr.
 */
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>
    /// Clears the low 16 bits, leaving the kind above them: 0x5000A becomes 0x50000, which equals
    /// kind 5 shifted left by 16.
    /// </summary>
    const long KindMask = ~0xFFFFL;
    const long KilnObjectKind = (long)ToQnValueType.KILN_OBJECT << 16;
    const long KilnOutKind = (long)ToQnValueType.KILN_OUT << 16;
    const long KilnRefKind = (long)ToQnValueType.KILN_REF << 16;

    public static nint GetArgPtr(short index) => qn_argument(index);

    public static long GetArgTypeId(short index) => qn_get_type(qn_argument(index));

    public static Type? GetArgType(short index) => TypeIdToType(GetArgTypeId(index));

    public static bool IsOutTypeId(long typeId) => (typeId & KindMask) == KilnOutKind;

    public static bool IsRefTypeId(long typeId) => (typeId & KindMask) == KilnRefKind;

    public static object? GetArg(short index) => GetValue(qn_argument(index));

    /// <summary>
    /// Only the integer 1 counts as true; 2 or -1 reads as false.
    /// </summary>
    public static bool GetArgBool(short index) => qn_get_int(qn_argument(index)) == 1;

    public static int GetArgInt(short index) => FitInt(qn_get_int(qn_argument(index)));

    public static long GetArgLong(short index) => qn_get_int(qn_argument(index));

    public static uint GetArgUint(short index) => FitUint(qn_get_int(qn_argument(index)));

    public static float GetArgFloat(short index) => FitFloat(qn_get_real(qn_argument(index)));

    public static double GetArgDouble(short index) => qn_get_real(qn_argument(index));

    public static unsafe string? GetArgString(short index) => Utf8Text.Read(qn_get_string(qn_argument(index)));

    public static QnObject? GetArgQnObject(short index) => GetQnObject(qn_argument(index));

    public static QnFunction? GetArgQnFunction(short index) => GetFunction(qn_argument(index));

    public static long GetArgKilnRefId(short index)
    {
        // A zero cell answers id 0 without asking the library.
        nint cell = qn_argument(index);
        return cell == 0 ? 0 : qn_get_kiln_object(cell);
    }

    public static object? GetArgObject(short index) => TransObject(qn_get_kiln_object(qn_argument(index)));

    public static T GetArgObject<T>(short index) => TransObject<T>(qn_get_kiln_object(GetArgPtr(index)));

    /// <summary>
    /// The array helpers use this same return cell as scratch, so read a result before calling
    /// them.
    /// </summary>
    public static int GetQnReturnInt() => FitInt(qn_get_int(qn_get_ret()));

    public static float GetQnReturnFloat() => (float)qn_get_real(qn_get_ret());

    public static unsafe string? GetQnReturnString() => Utf8Text.Read(qn_get_string(qn_get_ret()));
}
