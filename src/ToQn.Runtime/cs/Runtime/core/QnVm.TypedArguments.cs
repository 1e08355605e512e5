using KilnEngine;
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    public static bool IsDelegate(Type type) => typeof(Delegate).IsAssignableFrom(type);

    public static object?[] GetArgArray(short index) => GetArray(qn_argument(index));

    public static T[] GetArgArray<T>(short index) => GetArray<T>(GetArgPtr(index));

    /// <summary>
    /// The value an out or ref argument refers to, as <typeparamref name="T"/>. The library pushes that value to
    /// hand its cell over; it is popped again so that the stack stays as the call found it.
    /// </summary>
    public static T GetArgRef<T>(short index)
    {
        try
        {
            return GetValue<T>(qn_get_ref_val_ptr(qn_argument(index)));
        }
        finally
        {
            qn_pop_stack(1);
        }
    }

    /// <summary>Stores the value pushed last into the out or ref argument <paramref name="index"/>.</summary>
    public static void UpdateArgRef(short index)
    {
        if (qn_set_ref_val(qn_argument(index)) != 0)
        {
            throw new QnRuntimeException(ToQnErrorCode.UNKNOWN_EXCEPTION, string.Empty);
        }
    }

    /// <summary>Argument <paramref name="index"/> read as the host type <paramref name="type"/>; the first rule that fits wins.</summary>
    public static object? GetArg(Type? type, short index)
    {
        if (type == null)
        {
            return null;
        }
        if (type == typeof(int))
        {
            return GetArgInt(index);
        }
        if (type == typeof(uint))
        {
            return GetArgUint(index);
        }
        if (type == typeof(long))
        {
            return GetArgLong(index);
        }
        if (type == typeof(float))
        {
            return GetArgFloat(index);
        }
        if (type == typeof(double))
        {
            return GetArgDouble(index);
        }
        if (type == typeof(string))
        {
            return GetArgString(index);
        }
        if (type == typeof(QnFunction))
        {
            return GetArgQnFunction(index);
        }
        if (type == typeof(QnObject))
        {
            return GetArgQnObject(index);
        }
        if (type == typeof(bool))
        {
            return GetArgBool(index);
        }
        if (type == typeof(Color))
        {
            return GetArgColor(index);
        }
        if (type == typeof(Quaternion))
        {
            return GetArgQuaternion(index);
        }
        if (type == typeof(Vector2))
        {
            return GetArgVector2(index);
        }
        if (type == typeof(Vector3))
        {
            return GetArgVector3(index);
        }
        if (type == typeof(Vector4))
        {
            return GetArgVector4(index);
        }
        if (IsDelegate(type))
        {
            // Script functions become host callbacks only through the delegate factory.
            return null;
        }
        if (type == typeof(Array))
        {
            return GetArgArray(index);
        }
        return GetArgObject(index);
    }
}
