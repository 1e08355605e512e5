using Kiln.Tests.Shared;
using toqn.runtime;
using toqn.wrapper;

namespace BindGen.Tests;

/// <summary>
/// Scripts on the real library with the game's registry try to leave the bound surface for reflection over
/// host code outside the allowed modules; every attempt is a script error and writes nothing.
/// </summary>
[Collection(PilotVm.Collection)]
public sealed class ScriptEscapeTests : IDisposable
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "qn");
    readonly string _target = Path.Combine(Path.GetTempPath(), $"kiln-escape-{Guid.NewGuid():N}.txt");
    readonly QnObject _script;

    public ScriptEscapeTests()
    {
        FreshProcess.Reset();
        QnVm.StartQn(["", "/r", Root + "/", "--search-path", "./"], ToQnRegister.Register, DelegateFactory.QnFucntion2Delegate);
        _script = QnVm.LoadStatic("/escapes.qn", null);
    }

    public void Dispose()
    {
        try
        {
            QnVm.StopQn();
        }
        finally
        {
            FreshProcess.Reset();
            File.Delete(_target);
        }
    }

    [Theory]
    [InlineData("invoke_member")]
    [InlineData("get_method")]
    [InlineData("get_constructor")]
    [InlineData("get_members")]
    [InlineData("get_field")]
    [InlineData("get_property")]
    [InlineData("assembly")]
    [InlineData("module")]
    [InlineData("make_generic")]
    [InlineData("type_by_prog_id")]
    [InlineData("type_handle")]
    [InlineData("base_type_created")]
    [InlineData("base_type_called")]
    [InlineData("inherited_get_type")]
    public void An_escape_attempt_is_a_script_error_and_writes_nothing(string attempt)
    {
        string outcome = (string)_script.Call(attempt, [_target])!;

        Assert.False(File.Exists(_target), outcome);
        Assert.StartsWith("error: ", outcome);
    }
}
