namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>Static slot 1: creates an instance of a type by reflection.</summary>
    public static int ReflectNewInstance(short argn) => RunRuntimeSlot(() =>
        throw new NotSupportedException("ReflectNewInstance is not available in this build"));

    /// <summary>Static slot 2: looks a type up by its full name in every loaded code module, in load order.</summary>
    public static int ReflectGetType(short argc) => RunRuntimeSlot(() =>
    {
        string? name = GetArgString(1);
        Type? found = null;
        if (name != null)
        {
            foreach (System.Reflection.Assembly module in AppDomain.CurrentDomain.GetAssemblies())
            {
                found = module.GetType(name);
                if (found != null)
                {
                    break;
                }
            }
        }
        if (found == null)
        {
            throw new ToQnRuntimeException("Can not find type " + name);
        }
        PushValue(found);
        return 1;
    });

    /// <summary>Static slot 3: calls a method by reflection.</summary>
    public static int ReflectCall(short argn) => RunRuntimeSlot(() =>
        throw new NotSupportedException("ReflectCall is not available in this build"));
}
