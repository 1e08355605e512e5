/*
 * Runs functions of /logs.qn and checks what they leave in Logged and LoggedErrors. One test also
 * captures the process console, because a script's warnings and errors go there too; the other
 * steps the machine's loop by hand and expects one error from a timer and one from a routine. The
 * expected traces hold line numbers of the script, so moving lines in /logs.qn breaks them.
 */
using Game.RealVm.Tests.Support;
using toqn.runtime;

namespace Game.RealVm.Tests.Logging;

/// <summary>Script warnings and errors, and failing timers and routines, reach the engine's log with the script's trace.</summary>
public sealed class ScriptLogTests : BindingScript
{
    public ScriptLogTests()
        : base("/logs.qn")
    {
    }

    [Fact]
    public void Warnings_and_errors_reach_the_engines_log_with_their_trace_and_still_reach_the_console()
    {
        var console = new StringWriter();
        var before = Console.Out;
        Console.SetOut(console);
        try
        {
            Call("logged");
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is put back even when the call
            // throws.
            Console.SetOut(before);
        }

        Assert.Equal(["went wrong 42\n  at inner (/logs.qn:6)\n  at logged (/logs.qn:2)"], LoggedErrors);
        Assert.Contains("careful\n  at inner (/logs.qn:5)\n  at logged (/logs.qn:2)", Logged);
        Assert.DoesNotContain(Logged, line => line.Contains("only the console", StringComparison.Ordinal));
        // The console gets the bare messages without traces.
        Assert.Equal("only the console\ncareful\nwent wrong 42\n", console.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_failing_timer_and_a_failing_routine_are_errors_of_the_engines_log()
    {
        Call("failing_later");
        QnVm.Loop();
        QnVm.Loop();

        Assert.Equal(2, LoggedErrors.Count);
        Assert.StartsWith("the timer broke\n  at <anonymous> (/logs.qn:10)", LoggedErrors[0], StringComparison.Ordinal);
        Assert.StartsWith("undefined name 'nothing_here'", LoggedErrors[1], StringComparison.Ordinal);
        Assert.Contains("(/logs.qn:13)", LoggedErrors[1], StringComparison.Ordinal);
    }
}
