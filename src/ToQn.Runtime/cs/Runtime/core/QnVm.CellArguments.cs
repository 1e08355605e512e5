using System.Runtime.CompilerServices;
using toqn.api;

namespace toqn.runtime;

/// <summary>
/// Argument reads from a cell the binding looked up once (<see cref="GetArgPtr"/>): a binding tests an argument's
/// type word and then reads its value, and each lookup of the cell is one more call into the library.
/// </summary>
public sealed partial class QnVm
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long GetTypeId(nint cell) => qn_get_type(cell);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool GetBool(nint cell) => qn_get_int(cell) == 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetInt(nint cell) => FitInt(qn_get_int(cell));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long GetLong(nint cell) => qn_get_int(cell);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint GetUint(nint cell) => FitUint(qn_get_int(cell));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float GetFloat(nint cell) => FitFloat(qn_get_real(cell));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double GetDouble(nint cell) => qn_get_real(cell);

    public static unsafe string? GetString(nint cell) => Utf8Text.Read(qn_get_string(cell));

    public static T GetObject<T>(nint cell) => TransObject<T>(qn_get_kiln_object(cell));
}
