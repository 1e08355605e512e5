/*
 * Gives each derived test class a freshly started machine and finishes it after the test. The
 * constructor resets the process, empties the static recording members, starts the machine with
 * Register as its registration routine, and only then loads the script object Values. Tests call
 * into the scripts through Values, and the probe's bindings write what arrives to Notes, Taken and
 * Listener or hand out Given. Dispose stops the machine and resets the process again.
 */
using System.Collections;
using Kiln.Tests.Shared;
using toqn.runtime;
using static Kiln.Tests.Shared.BindingBody;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>
/// A clean host-side machine over the real library for every test, started with the fixture folder as its
/// root and a registration that binds <see cref="Counter"/> and a probe class whose static members record what
/// the scripts hand them.
/// </summary>
[Collection(RealVmCollection.Name)]
public abstract class RealVmTestBase : IDisposable
{
    public const int CounterClass = 400;
    public const int ProbeClass = 401;

    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "qn");

    protected RealVmTestBase()
    {
        // The recording members are static while xUnit builds a new instance for each test, so
        // without this clearing a test would see what an earlier one recorded.
        FreshProcess.Reset();
        Notes.Clear();
        Taken = null;
        Given = [];
        Listener = null;
        QnVm.StartQn(["", "/r", Root + "/", "--search-path", "./"], Register,
            (f, typeId) => typeId == IntCallback.BIND_TYPE_ID ? new IntCallback(f).W_GetDelegate() : null);
        Values = QnVm.LoadStatic("/values.qn", null);
    }

    protected QnObject Values { get; }

    protected static List<(long, string?)> Notes { get; } = new();

    protected static object?[]? Taken { get; private set; }

    protected static object?[] Given { get; set; } = [];

    /// <summary>The host callback the scripts handed to <c>Probe.Listen</c> last.</summary>
    protected static Action<int>? Listener { get; private set; }

    public void Dispose()
    {
        // A test may already have stopped the machine itself, so StopQn can run here a second
        // time. The reset sits in the finally block so that a stop that throws still does not
        // leave its state to the next test.
        try
        {
            QnVm.StopQn();
        }
        finally
        {
            FreshProcess.Reset();
        }
    }

    /// <summary>
    /// The whole registration runs before the single yield, so one step of the routine completes
    /// it. Class 192 is defined first because both other classes name it as their base.
    /// </summary>
    static IEnumerator Register()
    {
        QnVm.RegisterType(typeof(object), 192);
        nint root = QnVm.ReserveMap(0);
        QnVm.BeginClassDefine(192, "/wrapper/W_Object_System.qn", "Object", -1, root);
        QnVm.EndClassDefine(192, root);
        QnVm.PopStack(1);

        QnVm.RegisterType(typeof(Counter), CounterClass);
        // Three entries: the constructor, Add and Total. The probe's map below reserves seven for
        // its seven functions.
        nint map = QnVm.ReserveMap(3);
        QnVm.BeginClassDefine(CounterClass, "/wrapper/W_Counter.qn", "Counter", 192, map);
        // The constructor and Add read their first argument at index 2, static functions at index
        // 1. The return value counts the results left for the script.
        QnVm.RegisterConstructFunction(CounterClass, 20, map, argc => Binding(() =>
        {
            QnVm.PushInt(QnVm.KeepObject(new Counter(QnVm.GetArgLong(2))));
            return 1;
        }));
        QnVm.RegisterInstanceFunction(CounterClass, "Add", 21, map, (obj, argc) => Binding(() =>
        {
            QnVm.TransObject<Counter>(obj).Count += QnVm.GetArgLong(2);
            return 0;
        }));
        QnVm.RegisterStaticFunction(CounterClass, "Total", 22, map, argc => Binding(() =>
        {
            QnVm.PushInt(QnVm.GetArgObject<Counter>(1).Count);
            return 1;
        }));
        QnVm.EndClassDefine(CounterClass, map);
        QnVm.PopStack(1);

        nint probe = QnVm.ReserveMap(7);
        QnVm.BeginClassDefine(ProbeClass, "/wrapper/W_Probe.qn", "Probe", 192, probe);
        QnVm.RegisterStaticFunction(ProbeClass, "Note", 23, probe, argc => Binding(() =>
        {
            Notes.Add((QnVm.GetArgLong(1), QnVm.GetArgString(2)));
            return 0;
        }));
        QnVm.RegisterStaticFunction(ProbeClass, "Take", 24, probe, argc => Binding(() =>
        {
            Taken = QnVm.GetArgArray(1);
            return 0;
        }));
        QnVm.RegisterStaticFunction(ProbeClass, "Give", 25, probe, argc => Binding(() =>
        {
            QnVm.PushArray(Given);
            return 1;
        }));
        QnVm.RegisterStaticFunction(ProbeClass, "Word", 26, probe, argc => Binding(() =>
        {
            QnVm.PushInt(QnVm.GetArgTypeId(1));
            return 1;
        }));
        QnVm.RegisterStaticFunction(ProbeClass, "Bump", 27, probe, argc => Binding(() =>
        {
            // The pushed value is written back to argument 1 by UpdateArgRef and is not a result,
            // so the binding returns 0 although it pushed.
            long value = QnVm.GetArgRef<long>(1);
            QnVm.PushInt(value + 1);
            QnVm.UpdateArgRef(1);
            return 0;
        }));
        QnVm.RegisterStaticFunction(ProbeClass, "Fill", 28, probe, argc => Binding(() =>
        {
            QnVm.PushString("filled");
            QnVm.UpdateArgRef(1);
            return 0;
        }));
        QnVm.RegisterStaticFunction(ProbeClass, "Listen", 29, probe, argc => Binding(() =>
        {
            Listener = QnVm.GetArgDelegate<Action<int>>(1, IntCallback.BIND_TYPE_ID);
            return 0;
        }));
        QnVm.EndClassDefine(ProbeClass, probe);
        QnVm.PopStack(1);
        yield return null;
    }

}
