/*
 * Starts the script machine with the game's registry and delegate factory, loads game.qn and
 * checks the text its functions return. Each test has its own start and stop, because xUnit builds
 * a new instance per test. ToQnRegister and DelegateFactory are not the pilot classes here, since
 * the pilot namespace is not imported.
 */
using Kiln.Tests.Shared;
using toqn.runtime;
using toqn.wrapper;

namespace BindGen.Tests;

/// <summary>The game's generated registry and bindings on the real library: the window root as scripts see it.</summary>
[Collection(PilotVm.Collection)]
public sealed class GameRegistryTests : IDisposable
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "qn");
    readonly QnObject _script;

    public GameRegistryTests()
    {
        FreshProcess.Reset();
        QnVm.StartQn(["", "/r", Root + "/", "--search-path", "./"], ToQnRegister.Register, DelegateFactory.QnFucntion2Delegate);
        _script = QnVm.LoadStatic("/game.qn", null);
    }

    public void Dispose()
    {
        try
        {
            QnVm.StopQn();
        }
        finally
        {
            // Runs even when StopQn throws, so the next test does not start on this one's state.
            FreshProcess.Reset();
        }
    }

    [Fact]
    public void The_window_field_only_stores_and_the_method_applies()
    {
        Assert.Equal("4,2,1", _script.Call("window_story", []));
    }

    [Fact]
    public void The_window_answers_a_mismatch_with_its_declaration_and_a_field_getter_with_an_argument_silently()
    {
        Assert.Contains("(KilnError) Arguments mismatch, can't find override method for SetSortingOrder(int, string)", (string)_script.Call("window_mismatch", [])!);
        string silent = (string)_script.Call("window_getter_with_argument", [])!;
        // The call still fails; what must be absent is the KilnError text that a method mismatch
        // carries.
        Assert.StartsWith("error: ", silent);
        Assert.DoesNotContain("(KilnError)", silent);
    }

    [Fact]
    public void A_static_property_accessor_uses_the_method_form()
    {
        Assert.Contains("get_EnableDebug(bool)", (string)_script.Call("debug_with", [true])!);
    }
}
