using System.Collections;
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
        Engine.ResetForTests(new EngineOptions
        {
            PersistentDataPath = WritableFolder,
            DataPath = DataFolder,
            PackedPath = PackedFolder,
        });
        Log.MessageReceivedThreaded += (message, _, type) => Logged.Add((type, message));
        FakeToqn.Reset();
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
        QnVm.ResetForTests();
    }

    /// <summary>What the engine log received during the test.</summary>
    protected List<(LogType Type, string Message)> Logged { get; } = new();

    public virtual void Dispose()
    {
        QnVm.ResetForTests();
        FakeToqn.Reset();
        ToQnApi.Loader = ToQnExportsLoader.Default;
    }

    protected static IEnumerator NoRegistration()
    {
        yield break;
    }

    /// <summary>The entry program with "update" and "close", each recording into the call log only.</summary>
    protected static FakeProgram AddEntryProgram(FakeScriptBody? update = null, FakeScriptBody? close = null) =>
        FakeToqn.AddProgram("/toqn/toqn.qn", ("update", update), ("close", close));

    protected static void Start(ToQnApi.ToQnRegisterFunc? register = null) =>
        QnVm.StartQn(StartArgs, register ?? NoRegistration, (_, _) => null);

    /// <summary>The recorded calls that are not value pushes or reads.</summary>
    protected static List<string> Flow() =>
        FakeToqn.Calls.Where(c => !c.StartsWith("push ", StringComparison.Ordinal) && c != "qn_get_last_error").ToList();
}
