using toqn.api;

namespace toqn.runtime;

/// <summary>
/// The one host-side object of the script machine, alive for the whole process: its state, the handle table of
/// host objects, the two function tables through which scripts call the host, the script-handle registry, the
/// host-callback cache and the release queue. It starts, pumps, stops and resets the library.
/// </summary>
public sealed partial class QnVm : ToQnApi
{
    /// <summary>Turns a script function into a host callback of the delegate type that <paramref name="type_id"/> selects.</summary>
    public delegate Delegate? NewQnDelegate(QnFunction func, int type_id);

    public const int MAX_METHOD_NUM = 30000;

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    readonly HandleTable m_handle_table;
    Dictionary<Type, short> m_qn_enum_ids;
    Dictionary<nint, WeakReference<QnRef>> m_qn_ref;
    Dictionary<nint, WeakReference<Delegate>> m_delegate_dict;
    readonly KilnImplFunc?[] m_impl_funcs;
    readonly KilnImplStaticFunc?[] m_stati_impl_funcs;
    List<nint> m_delay_qn;
#pragma warning restore IDE1006

    // Bindings registered as function pointers: the entry callback calls them straight, where a delegate of a
    // static method goes through a stub first. A slot holds a pointer or a delegate, never both.
    readonly unsafe delegate* managed<long, short, int>[] _instanceEntries;
    readonly unsafe delegate* managed<short, int>[] _staticEntries;
#pragma warning disable IDE1006 // names as the script runtime's surface spells them

    static QnVm? s_machine;
    static readonly Lock MachineGate = new();
    static ToQnState m_state;
    static ResetCallbackAction? m_reset_callback;
    static QnObject? m_entry;
    static QnFunction? m_update_func;
    static NewQnDelegate? m_transfer_qnfunc;
    static ToQnRegisterFunc? m_toqn_register;
    static string?[]? m_default_start_arg;
    static readonly string m_toqn_path;
#pragma warning restore IDE1006

    static QnVm()
    {
        m_state = ToQnState.INIT;
        m_toqn_path = "/toqn/toqn.qn";
    }

    QnVm()
    {
        m_handle_table = new HandleTable();
        m_qn_ref = new Dictionary<nint, WeakReference<QnRef>>();
        m_qn_enum_ids = new Dictionary<Type, short>();
        m_delegate_dict = new Dictionary<nint, WeakReference<Delegate>>();
        m_impl_funcs = new KilnImplFunc?[MAX_METHOD_NUM];
        m_stati_impl_funcs = new KilnImplStaticFunc?[MAX_METHOD_NUM];
        unsafe
        {
            _instanceEntries = new delegate* managed<long, short, int>[MAX_METHOD_NUM];
            _staticEntries = new delegate* managed<short, int>[MAX_METHOD_NUM];
        }
        m_delay_qn = new List<nint>();
        m_stati_impl_funcs[(int)SpecialMethod.RESET] = Reset;
        m_stati_impl_funcs[(int)SpecialMethod.NEW_INSTANCE] = ReflectNewInstance;
        m_stati_impl_funcs[(int)SpecialMethod.GET_TYPE] = ReflectGetType;
        m_stati_impl_funcs[(int)SpecialMethod.REFLECT_CALL] = ReflectCall;
        m_stati_impl_funcs[(int)SpecialMethod.CLEAR_UN_AVAILABLE_REF] = ClearRef;
        m_stati_impl_funcs[(int)SpecialMethod.LOG] = LogFromScript;
        RegisterPresetTypes(m_handle_table);
    }

    public static QnVm Instance => ms_instance;

    // Made on first use, not when the process first touches a host setting such as the entry deadline: a
    // player that never starts the scripts does not pay for the tables.
#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    static QnVm ms_instance => Volatile.Read(ref s_machine) ?? MakeMachine();
#pragma warning restore IDE1006

    static QnVm MakeMachine()
    {
        lock (MachineGate)
        {
            return s_machine ??= new QnVm();
        }
    }

    public static ResetCallbackAction? ResetCallback
    {
        get => m_reset_callback;
        set => m_reset_callback = value;
    }

    public static ToQnState State => m_state;

    public static QnObject? QnEntry => m_entry;

    /// <summary>
    /// Replaces the one instance and every static field with a fresh machine, as the process start leaves them.
    /// Tests only: the running host never throws its machine away.
    /// </summary>
    internal static void ResetForTests()
    {
        s_machine = new QnVm();
        m_state = ToQnState.INIT;
        m_reset_callback = null;
        m_entry = null;
        m_update_func = null;
        m_transfer_qnfunc = null;
        m_toqn_register = null;
        m_default_start_arg = null;
        ReflectAssemblies = DefaultReflectAssemblies;
        EntryDeadline = null;
    }
}
