/*
 * Calls one function of escapes.qn per attempt on a running script VM and checks the text it
 * returns. The functions hand a failure back as a string starting with "error: ", so a refusal is
 * asserted on rather than caught. xUnit builds a new instance for each case, so each one resets
 * the process state, starts the VM and loads the script, and Dispose undoes this. The VM is
 * reached through static members, which is why the class joins the collection of the other VM
 * tests and does not run beside them.
 */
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
    /// <summary>
    /// The random name means that a file found here can only come from the case that is running.
    /// </summary>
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
        // The reset and the delete must happen even if stopping the VM throws, or the next case
        // would inherit its state. File.Delete accepts a missing file.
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
    [InlineData("invoke_member", "Type has no method 'InvokeMember'")]
    [InlineData("get_method", "Type has no method 'GetMethod'")]
    [InlineData("get_constructor", "Type has no method 'GetConstructors'")]
    [InlineData("get_members", "Type has no method 'GetMembers'")]
    [InlineData("get_field", "Type has no method 'GetFields'")]
    [InlineData("get_property", "Type has no method 'GetProperty'")]
    [InlineData("assembly", "Type has no member 'Assembly'")]
    [InlineData("module", "Type has no member 'Module'")]
    [InlineData("make_generic", "Type has no method 'MakeGenericType'")]
    [InlineData("type_by_prog_id", "class Type has no static function 'GetTypeFromProgID'")]
    [InlineData("type_handle", "Type has no member 'TypeHandle'")]
    [InlineData("base_type_created", "Can not find type System.Object")]
    [InlineData("base_type_called", "ReferenceEquals not exist in System.Object")]
    [InlineData("inherited_get_type", "GetType not exist in KilnEngine.GameObject")]
    [InlineData("generic_name", "Can not find type KilnEngine.UI.SignalAction`1[[System.IO.FileInfo")]
    public void An_escape_attempt_is_a_script_error_and_writes_nothing(string attempt, string refusal)
    {
        string outcome = (string)_script.Call(attempt, [_target])!;

        // The file is checked first, with the outcome as the message, so a write that got through
        // is reported together with what the script returned.
        Assert.False(File.Exists(_target), outcome);
        Assert.StartsWith("error: ", outcome);
        // The exact refusal matters: a misspelt call in the script would also give an error, but
        // not this one.
        Assert.Contains(refusal, outcome, StringComparison.Ordinal);
    }

    [Fact]
    public void A_type_object_still_answers_its_names_and_relations()
    {
        Assert.Equal("GameObject KilnEngine.GameObject true", _script.Call("type_names", []));
    }
}
