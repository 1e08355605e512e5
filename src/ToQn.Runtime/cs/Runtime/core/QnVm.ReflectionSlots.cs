using System.Reflection;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>
    /// Static slot 1: creates an instance of a type by reflection. Arguments: the type object, then the
    /// constructor's arguments.
    /// </summary>
    public static int ReflectNewInstance(short argn) => RunRuntimeSlot(() =>
    {
        Type type = TransObject<Type>(qn_get_kiln_object(qn_argument(1)))
            ?? throw new ToQnRuntimeException("Can not find type ");
        if (!IsReflectable(type))
        {
            throw new ToQnRuntimeException("Can not find type " + type.FullName);
        }
        object?[] values = ReflectArguments(2, argn);
        ConstructorInfo? constructor = type.GetConstructor(ArgumentTypes(values));
        if (constructor == null || !IsReflectable(constructor))
        {
            throw new ToQnRuntimeException(".ctor not exist in " + type.FullName);
        }
        PushValue(constructor.Invoke(values));
        return 1;
    });

    /// <summary>
    /// Static slot 2: looks a type up by its full name in the loaded code modules the reflective slots may
    /// reach (<see cref="ReflectAssemblies"/>), in load order. Array, pointer, generic and assembly-qualified
    /// names are not looked up.
    /// </summary>
    public static int ReflectGetType(short argc) => RunRuntimeSlot(() =>
    {
        string? name = GetArgString(1);
        Type? found = null;
        if (name != null && IsPlainTypeName(name))
        {
            foreach (Assembly module in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!IsReflectable(module))
                {
                    continue;
                }
                found = module.GetType(name);
                if (found != null && IsReflectable(found))
                {
                    break;
                }
            }
        }
        if (found == null || !IsReflectable(found))
        {
            throw new ToQnRuntimeException("Can not find type " + name);
        }
        PushValue(found);
        return 1;
    });

    /// <summary>
    /// Static slot 3: calls a public method by reflection. Arguments: a flag (1 for a static method of a type
    /// object, else an instance method of the object), the type object or object, the method name, then the
    /// method's arguments. Only methods the allowed modules declare are called: an inherited one of the base
    /// library (the run-time type query, a callback's invocation) is answered as missing, and so is one the deny
    /// table refuses (a file, process or download helper of the host's own).
    /// </summary>
    public static int ReflectCall(short argn) => RunRuntimeSlot(() =>
    {
        bool isStatic = GetArgLong(1) == 1;
        object? target = GetArgObject(2);
        string? name = GetArgString(3);
        object?[] values = ReflectArguments(4, argn);
        Type searched = (isStatic ? target as Type : target?.GetType())
            ?? throw new ToQnRuntimeException(isStatic ? "A static call needs a type object" : "An instance call needs an object");
        MethodInfo? method = IsReflectable(searched) && name != null
            ? searched.GetMethod(name, BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance), null, ArgumentTypes(values), null)
            : null;
        if (method == null || !IsReflectable(method))
        {
            throw new ToQnRuntimeException(name + " not exist in " + searched.FullName);
        }
        object? result = method.Invoke(isStatic ? null : target, values);
        if (result == null || method.ReturnType == typeof(void))
        {
            return 0;
        }
        PushValue(result);
        return 1;
    });

    static object?[] ReflectArguments(short first, short argn)
    {
        var values = new object?[Math.Max(0, argn - first + 1)];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = GetValue(qn_argument((short)(first + i)));
        }
        return values;
    }

    static Type[] ArgumentTypes(object?[] values) =>
        values.Select(value => value?.GetType()
            ?? throw new ToQnRuntimeException("A nil argument gives no type to look a method up by")).ToArray();
}
