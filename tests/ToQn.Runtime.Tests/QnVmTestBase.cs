using System.Collections;
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>A clean machine bound to a fresh fake library for every test.</summary>
[Collection(QnVmCollection.Name)]
public abstract class QnVmTestBase : IDisposable
{
    protected static readonly List<string> StartArgs = ["", "/r", "/data/QN/", "--search-path", "pak://build.zip;./"];

    public const string WritableFolder = "/kiln-test/data";
    public const string DataFolder = "/kiln-test/app";
    /// <summary>A real folder, so that built-in resources can be put there; empty unless a test fills it.</summary>
    public static readonly string PackedFolder = Path.Combine(Path.GetTempPath(), $"kiln-runtime-tests-{Environment.ProcessId}");

    protected QnVmTestBase()
    {
        FreshProcess.Reset(new EngineOptions
        {
            PersistentDataPath = WritableFolder,
            DataPath = DataFolder,
            PackedPath = PackedFolder,
        });
        Log.MessageReceivedThreaded += (message, _, type) => Logged.Add((type, message));
        FakeToqn.Reset();
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
        DelegateFactory = null;
    }

    /// <summary>What the engine log received during the test.</summary>
    protected List<(LogType Type, string Message)> Logged { get; } = new();

    public virtual void Dispose()
    {
        FreshProcess.Reset();
        FakeToqn.Reset();
    }

    protected static IEnumerator NoRegistration()
    {
        yield break;
    }

    /// <summary>The entry program with "update" and "close", each recording into the call log only.</summary>
    protected static FakeProgram AddEntryProgram(FakeScriptBody? update = null, FakeScriptBody? close = null) =>
        FakeToqn.AddProgram("/toqn/toqn.qn", ("update", update), ("close", close));

    /// <summary>The delegate factory the next start hands to the machine; none makes no callback.</summary>
    protected static QnVm.NewQnDelegate? DelegateFactory { get; set; }

    protected static void Start(ToQnApi.ToQnRegisterFunc? register = null) =>
        QnVm.StartQn(StartArgs, register ?? NoRegistration, DelegateFactory ?? ((_, _) => null));

    const int HostCallSlot = 16;
    static Func<int>? s_hostCallBody;

    /// <summary>
    /// Runs <paramref name="body"/> as a host function that a script calls with <paramref name="args"/> at
    /// indexes 1 and up; starts the machine with that one static function at the first use.
    /// </summary>
    protected static int InHostCall(Func<int> body, params FakeValue[] args)
    {
        if (QnVm.State != ToQnState.STARTED)
        {
            if (QnVm.QnEntry == null)
            {
                AddEntryProgram();
            }
            Start(RegisterHostCall);
        }
        s_hostCallBody = body;
        try
        {
            return FakeToqn.InvokeEntry(HostCallSlot, -1, args);
        }
        finally
        {
            // The body may hold what it read; nothing here may keep it alive past the call.
            s_hostCallBody = null;
        }
    }

    /// <summary>Reads something inside a host call; an error leaves the call and fails the test.</summary>
    protected static T Read<T>(Func<T> read, params FakeValue[] args)
    {
        T result = default!;
        Exception? error = null;
        InHostCall(() =>
        {
            try
            {
                result = read();
            }
            catch (Exception e)
            {
                error = e;
            }
            return 0;
        }, args);
        if (error != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        }
        return result;
    }

    static IEnumerator RegisterHostCall()
    {
        QnVm.RegisterStaticFunction(400, "HostCall", HostCallSlot, 0, _ => s_hostCallBody!());
        yield break;
    }

    /// <summary>The recorded calls that are not value pushes or reads.</summary>
    protected static List<string> Flow() =>
        FakeToqn.Calls.Where(c => !c.StartsWith("push ", StringComparison.Ordinal) && c != "qn_get_last_error").ToList();
}
