using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>
    /// The host callback of type <typeparamref name="TDelegate"/> for the script function in argument
    /// <paramref name="index"/>: made once by the delegate factory and handed out again while it lives.
    /// <paramref name="type_id"/> is the delegate type id of TDelegate's host-callback class, −1 when it has none.
    /// </summary>
    public static TDelegate? GetArgDelegate<TDelegate>(short index, int type_id)
        where TDelegate : Delegate
    {
        if (type_id == -1)
        {
            throw new ToQnRuntimeException(nameof(ToQnErrorCode.TYPE_NOT_EXPORTED) + " : " + UtilType.GetHostSign(typeof(TDelegate), true));
        }
        QnVm vm = ms_instance;
        lock (vm)
        {
            nint cell = qn_argument(index);
            nint handle = qn_get_function(cell);
            if (vm.m_delegate_dict.TryGetValue(handle, out WeakReference<Delegate>? cached)
                && cached.TryGetTarget(out Delegate? alive))
            {
                // Exactly its own kind: a callback of one kind must not pass for another that variance would
                // let it stand in for (a callback taking any value is no callback taking a string).
                return alive.GetType() == typeof(TDelegate)
                    ? (TDelegate)alive
                    : throw new InvalidCastException($"Unable to cast object of type '{alive.GetType()}' to type '{typeof(TDelegate)}'.");
            }
            QnFunction? function = GetFunction(cell);
            if (function == null)
            {
                return null;
            }
            var made = (TDelegate?)m_transfer_qnfunc?.Invoke(function, type_id);
            vm.m_delegate_dict[handle] = new WeakReference<Delegate>(made!);
            return made;
        }
    }
}
