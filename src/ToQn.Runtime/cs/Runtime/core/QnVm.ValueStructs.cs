/*
 * Reads vectors, colours and quaternions out of script cells. Each cell reader passes the
 * addresses of zeroed locals to the library, which fills them in, and builds the struct from the
 * results; the GetArg forms first turn an argument index into its cell.
 */
using KilnEngine;

namespace toqn.runtime;

public sealed partial class QnVm
{
    // The library hands components over as 64-bit values; each is narrowed to the struct's own width.

    public static unsafe Vector2 GetVector2(nint cell)
    {
        // Starting from zero gives a defined result, (0, 0), should the call leave the locals
        // unwritten.
        double x = 0, y = 0;
        qn_get_vector2(cell, &x, &y);
        return new Vector2((float)x, (float)y);
    }

    public static unsafe Vector3 GetVector3(nint cell)
    {
        double x = 0, y = 0, z = 0;
        qn_get_vector3(cell, &x, &y, &z);
        return new Vector3((float)x, (float)y, (float)z);
    }

    public static unsafe Vector4 GetVector4(nint cell)
    {
        double x = 0, y = 0, z = 0, w = 0;
        qn_get_vector4(cell, &x, &y, &z, &w);
        return new Vector4((float)x, (float)y, (float)z, (float)w);
    }

    public static unsafe Color GetColor(nint cell)
    {
        double r = 0, g = 0, b = 0, a = 0;
        qn_get_color(cell, &r, &g, &b, &a);
        // Components are passed on without clamping here, so 1.5 reaches the constructor as 1.5.
        return new Color((float)r, (float)g, (float)b, (float)a);
    }

    public static unsafe Quaternion GetQuaternion(nint cell)
    {
        double x = 0, y = 0, z = 0, w = 0;
        qn_get_quaternion(cell, &x, &y, &z, &w);
        // The four parts are only narrowed, not normalised, so rounding to float can shift the
        // length slightly.
        return new Quaternion((float)x, (float)y, (float)z, (float)w);
    }

    public static unsafe Vector2Int GetVector2Int(nint cell)
    {
        long x = 0, y = 0;
        qn_get_vector2_int(cell, &x, &y);
        // Whole numbers go through FitInt, not a bare cast, which in an unchecked context would
        // silently keep just the low 32 bits.
        return new Vector2Int(FitInt(x), FitInt(y));
    }

    public static unsafe Vector3Int GetVector3Int(nint cell)
    {
        long x = 0, y = 0, z = 0;
        qn_get_vector3_int(cell, &x, &y, &z);
        return new Vector3Int(FitInt(x), FitInt(y), FitInt(z));
    }

    /// <summary>
    /// Argument indexes start at 1, and GetArg comes here when the wanted type is Vector2.
    /// </summary>
    public static Vector2 GetArgVector2(short index) => GetVector2(qn_argument(index));

    public static Vector3 GetArgVector3(short index) => GetVector3(qn_argument(index));

    public static Vector4 GetArgVector4(short index) => GetVector4(qn_argument(index));

    public static Color GetArgColor(short index) => GetColor(qn_argument(index));

    public static Quaternion GetArgQuaternion(short index) => GetQuaternion(qn_argument(index));

    public static Vector2Int GetArgVector2Int(short index) => GetVector2Int(qn_argument(index));

    public static Vector3Int GetArgVector3Int(short index) => GetVector3Int(qn_argument(index));
}
