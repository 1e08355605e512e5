using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>The live wrapper registered for <paramref name="ptr"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? GetQnRef<T>(nint ptr)
        where T : QnRef
    {
        QnVm vm = ms_instance;
        lock (vm)
        {
            return vm.m_qn_ref.TryGetValue(ptr, out WeakReference<QnRef>? entry)
                && entry.TryGetTarget(out QnRef? wrapper) ? wrapper as T : null;
        }
    }

    /// <summary>Registers <paramref name="obj"/> for its handle, replacing a dead entry; a live one is a duplicate key.</summary>
    public static void HoldQnRef<T>(T obj)
        where T : QnRef
    {
        QnVm vm = ms_instance;
        lock (vm)
        {
            if (vm.m_qn_ref.TryGetValue(obj.Ptr, out WeakReference<QnRef>? entry) && entry.TryGetTarget(out _))
            {
                throw new ArgumentException($"An item with the same key has already been added. Key: {obj.Ptr}");
            }
            vm.m_qn_ref[obj.Ptr] = new WeakReference<QnRef>(obj);
        }
    }

    /// <summary>The registered wrapper of an object handle, else a new registered one.</summary>
    public static QnObject PtrToQnObject(nint ptr)
    {
        QnObject? wrapper = GetQnRef<QnObject>(ptr);
        if (wrapper == null)
        {
            wrapper = new QnObject(ptr);
            HoldQnRef(wrapper);
        }
        return wrapper;
    }

    /// <summary>The wrapper of the script object in cell <paramref name="ptr"/>; null when the cell holds none.</summary>
    public static QnObject? GetQnObject(nint ptr)
    {
        nint handle = qn_get_object(ptr);
        return handle == 0 ? null : PtrToQnObject(handle);
    }

    /// <summary>The wrapper of the script function in cell <paramref name="ptr"/>; null when the cell holds none.</summary>
    public static QnFunction? GetFunction(nint ptr)
    {
        nint handle = qn_get_function(ptr);
        if (handle == 0)
        {
            return null;
        }
        QnFunction? wrapper = GetQnRef<QnFunction>(handle);
        if (wrapper == null)
        {
            wrapper = new QnFunction(handle);
            HoldQnRef(wrapper);
        }
        return wrapper;
    }

    /// <summary>The function <paramref name="function_name"/> of a script object, through the return cell.</summary>
    public static unsafe QnFunction? MakeFunction(QnObject obj, string function_name)
    {
        nint cell = qn_get_ret();
        int code;
        using (var name = new Utf8Copy(function_name))
        {
            code = qn_make_function(obj.Ptr, name.Ptr, cell);
        }
        if (code != 0)
        {
            throw new ToQnRuntimeException(
                QnRuntimeException.NameOf((ToQnErrorCode)code) + " during make function " + obj + " " + function_name);
        }
        return GetFunction(cell);
    }

    public static QnFunction? TryMakeFunction(QnObject obj, string function_name)
    {
        try
        {
            return MakeFunction(obj, function_name);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Calls <paramref name="func"/> with the <paramref name="argc"/> values pushed before; the converted result.</summary>
    public static unsafe object? CallQn(QnFunction func, short argc)
    {
        EnsureRegistered(func);
        int code = qn_call(func.Ptr, argc);
        if (code != 0)
        {
            throw new QnRuntimeException((ToQnErrorCode)code, Utf8Text.Read(qn_get_last_error()) ?? string.Empty);
        }
        return GetValue(qn_get_ret());
    }

    /// <summary>Calls <paramref name="func"/> without reading its result.</summary>
    public static void CallQnNoRet(QnFunction func, short argc)
    {
        EnsureRegistered(func);
        int code = qn_call(func.Ptr, argc);
        if (code != 0)
        {
            throw new QnRuntimeException((ToQnErrorCode)code, string.Empty);
        }
    }

    /// <summary>Refuses a wrapper that is not the registered one of its handle (made before a stop, reset or release).</summary>
    internal static void EnsureRegistered(QnRef wrapper)
    {
        if (!ReferenceEquals(GetQnRef<QnRef>(wrapper.Ptr), wrapper))
        {
            throw new QnRefNotFoundException(wrapper);
        }
    }

    /// <summary>
    /// Run by a wrapper's finalisation (any thread): queues the handle when its entry is dead. A live entry
    /// belongs to a newer wrapper of the same handle; no entry means a stop, reset or release forgot it.
    /// </summary>
    public static void FreeQnRef(nint ptr)
    {
        QnVm vm = ms_instance;
        lock (vm)
        {
            if (vm.m_qn_ref.TryGetValue(ptr, out WeakReference<QnRef>? entry) && !entry.TryGetTarget(out _))
            {
                vm.m_delay_qn.Add(ptr);
                vm.m_qn_ref.Remove(ptr);
            }
            if (vm.m_delegate_dict.TryGetValue(ptr, out WeakReference<Delegate>? callback) && !callback.TryGetTarget(out _))
            {
                vm.m_delegate_dict.Remove(ptr);
            }
        }
    }

    /// <summary>Frees the queued handles that no new wrapper took over, then empties the queue.</summary>
    void DrainReleaseQueue()
    {
        if (m_delay_qn.Count == 0)
        {
            return;
        }
        lock (this)
        {
            foreach (nint handle in m_delay_qn)
            {
                if (!m_qn_ref.ContainsKey(handle))
                {
                    qn_free(handle);
                }
            }
            m_delay_qn.Clear();
        }
    }
}
