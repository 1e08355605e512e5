using System.Collections;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>A clean machine bound to a fresh fake library for every test.</summary>
[Collection(QnVmCollection.Name)]
public abstract class QnVmTestBase : IDisposable
{
    protected static readonly List<string> StartArgs = ["", "/r", "/data/QN/", "--search-path", "pak://build.zip;./"];

    protected QnVmTestBase()
    {
        FakeToqn.Reset();
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
        QnVm.ResetForTests();
    }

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
