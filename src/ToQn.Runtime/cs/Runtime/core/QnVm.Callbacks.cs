using System.Globalization;
using System.Runtime.CompilerServices;
using KilnEngine;
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>
    /// The entry callback: a script calls a member of a bound class. Runs the slot's function and returns its
    /// result; an error that reaches this far is logged and answered with −10008 when it began in the library
    /// (nothing traced), otherwise with −1 and its bare message traced.
    /// </summary>
    public static unsafe int Entry(int func_id, long obj_id, short argc)
    {
        try
        {
            // The generated bindings' pointers first; the delegates and the errors stay out of line, so that this
            // frame stays small.
            if ((uint)func_id < MAX_METHOD_NUM)
            {
                QnVm vm = ms_instance;
                if (obj_id == -1)
                {
                    delegate* managed<short, int> entry = vm._staticEntries[func_id];
                    if (entry != null)
                    {
                        return entry(argc);
                    }
                }
                else
                {
                    delegate* managed<long, short, int> instanceEntry = vm._instanceEntries[func_id];
                    if (instanceEntry != null)
                    {
                        return instanceEntry(obj_id, argc);
                    }
                }
            }
            return EntryByDelegate(func_id, obj_id, argc);
        }
        catch (QnRuntimeException e)
        {
            Log.Exception(e);
            return ToQnCallResult.LibraryFailure;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            ThrowKilnException(e.Message);
            return ToQnCallResult.Traced;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int EntryByDelegate(int func_id, long obj_id, short argc)
    {
        if ((uint)func_id >= MAX_METHOD_NUM)
        {
            throw new ToQnRuntimeException(
                QnRuntimeException.NameOf(ToQnErrorCode.ILLEGAL_FUNCTION_ID) + "  " + func_id.ToString(CultureInfo.InvariantCulture));
        }
        if (obj_id == -1)
        {
            KilnImplStaticFunc function = ms_instance.m_stati_impl_funcs[func_id]
                ?? throw new ToQnRuntimeException($"No static function is registered in slot {func_id}");
            return function(argc);
        }
        KilnImplFunc instanceFunction = ms_instance.m_impl_funcs[func_id]
            ?? throw new ToQnRuntimeException($"No instance function is registered in slot {func_id}");
        return instanceFunction(obj_id, argc);
    }

    /// <summary>The destruct callback: the library no longer references host object <paramref name="id"/>.</summary>
    public static void Free(long id) => ms_instance.m_handle_table.FreeObject(id);

    /// <summary>The throw callback: raises the library's last error on the host side; never returns normally.</summary>
    public static unsafe void Error() =>
        throw new KilnRuntimeException(Utf8Text.Read(qn_get_last_error()) ?? string.Empty);

    /// <summary>Hands <paramref name="s"/> to the library as the error of the host call in progress.</summary>
    public static unsafe void TransferException(string s)
    {
        using var text = new Utf8Copy(s);
        qn_trace_kiln_last_error(text.Ptr);
    }

    /// <summary>
    /// Hands <paramref name="message"/> to the library as the error of the host call in progress; it raises
    /// nothing on the host side. The name is the one the binding surface was built on, so it stays; the library
    /// raises the traced error in the script once the host function answers <see cref="ToQnCallResult.Traced"/>.
    /// </summary>
    public static void ThrowKilnException(string message) => TransferException(message);
}
