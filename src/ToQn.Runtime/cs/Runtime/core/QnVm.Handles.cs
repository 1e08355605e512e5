namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>The object held under <paramref name="obj_id"/>, of whatever type; null for 0.</summary>
    public static object? TransObject(long obj_id) => ms_instance.m_handle_table.GetObject(obj_id);

    /// <summary>
    /// The object held under <paramref name="obj_id"/> as a <typeparamref name="T"/>: T's default for 0 without
    /// looking, an unknown id raises, an object of another type is an invalid cast.
    /// </summary>
    public static T TransObject<T>(long obj_id)
    {
        if (obj_id == 0)
        {
            return default!;
        }
        return (T)ms_instance.m_handle_table.GetObject(obj_id)!;
    }

    /// <summary>Holds <paramref name="t"/> under a new id and returns it.</summary>
    public static long KeepObject(object t) => ms_instance.m_handle_table.HoldObject(t);

    /// <summary>Puts <paramref name="res"/> in place of the object held under <paramref name="obj_id"/>.</summary>
    public static void UpdateObject(object res, long obj_id)
    {
        HandleTable table = ms_instance.m_handle_table;
        if (obj_id != 0 && table.TryGetObject(obj_id, out object? old))
        {
            table.FreeReverse(old);
        }
        table.HoldObject(res, obj_id);
    }

    public static void RegisterType(Type t, long id) => ms_instance.m_handle_table.HoldObject(t, id);

    /// <summary>The type a type word names: null for 0, else the type object held under its low 16 bits.</summary>
    public static Type? TypeIdToType(long typeId)
    {
        long id = typeId & 0xFFFF;
        if (typeId == 0 || id == 0)
        {
            return null;
        }
        return ms_instance.m_handle_table.TypeAt(id) ?? (Type?)TransObject(id);
    }

    internal static HandleTable Handles => ms_instance.m_handle_table;

    static void RegisterPresetTypes(HandleTable table)
    {
        foreach ((Type type, long id) in PresetTypeIds)
        {
            table.HoldObject(type, id);
        }
    }
}
