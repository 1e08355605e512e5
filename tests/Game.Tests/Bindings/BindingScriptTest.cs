using Game.Tests.Support;
using KilnEngine;
using toqn.runtime;
using toqn.wrapper;

namespace Game.Tests.Bindings;

/// <summary>
/// Base of the binding tests: the UI world of <see cref="UIWorldTest"/> with the real script library started on the
/// game's registry and delegate factory, and one program of <c>Bindings/qn</c> loaded. A row names a script function and
/// the outcome it reports: "ok:" and a result, "traced:" and the host's message (the host logged an exception), or
/// "silent" (the library failed the call without a message from the host, and nothing was logged).
/// </summary>
public abstract class BindingScriptTest : UIWorldTest
{
    static readonly string ScriptRoot = Path.Combine(AppContext.BaseDirectory, "Bindings", "qn");

    protected BindingScriptTest(string program, EngineOptions? options = null)
        : base(options)
    {
        QnVm.StartQn(["", "/r", ScriptRoot + "/", "--search-path", "./"], ToQnRegister.Register, DelegateFactory.QnFucntion2Delegate);
        Script = QnVm.LoadStatic(program, null) ?? throw new InvalidOperationException(program + " did not load");
    }

    protected QnObject Script { get; }

    protected object? Call(string function, params object?[] args) => Script.Call(function, args);

    /// <summary>Calls the row's script function and checks its outcome and what the log got.</summary>
    protected void AssertOutcome(string function, string expected, params object?[] args)
    {
        int before = Logged.Of(LogType.Exception).Count();

        object? outcome = Call(function, args);

        Assert.Equal(expected, outcome);
        int logged = Logged.Of(LogType.Exception).Count() - before;
        if (expected == "silent")
        {
            Assert.Equal(0, logged);
        }
        else if (expected.StartsWith("traced:", StringComparison.Ordinal))
        {
            Assert.True(logged > 0, $"{function}: the traced failure was not logged");
        }
    }

    public override void Dispose()
    {
        try
        {
            QnVm.StopQn();
        }
        finally
        {
            base.Dispose();
        }
    }
}
