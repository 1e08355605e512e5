/*
 * Starts, runs and ends the single machine that Session holds, and loads programs into it.
 * qn_initial comes first; qn_main is then called repeatedly to give scripts time, and qn_finish
 * ends the session. Program text can be registered with qn_compile_program and run by
 * qn_load_static. Script failures are caught and returned as result codes, with the message
 * available from qn_get_last_error.
 */
using Toqn.Vm.Compiling;
using Toqn.Vm.Exports;
using Toqn.Vm.Hosting;
using Toqn.Vm.Syntax;
using Toqn.Vm.Values;

namespace Toqn;

public static unsafe partial class Exports
{
    public static int qn_initial(short argc, byte** argn)
    {
        // A second start is refused, and the error depends on the calling thread: VM_HAS_STARTED
        // on the machine's own thread, NOT_IN_MAID_THREAD on another.
        if (Session.Vm is not null)
            return (int)(Session.OnMainThread
                ? Session.Fail(ErrorCode.VM_HAS_STARTED, "the qn vm has started already")
                : Session.Fail(ErrorCode.NOT_IN_MAID_THREAD, "the qn vm was called from a thread other than the one that started it"));
        try
        {
            var argv = new List<string?>();
            // Stops at argc or at the first null pointer, whichever comes first; a null argn gives
            // an empty list.
            for (int i = 0; argn != null && i < argc && argn[i] != null; i++) argv.Add(Utf8.Read(argn[i]));
            var options = StartOptions.Parse(argv);
            var vm = options.CreateMachine();
            Session.Start(vm);
            // Warnings wait until the machine exists, because they go to its log, and they do not
            // fail the start.
            foreach (string warning in options.Warnings) vm.Log(1, "qn_initial: " + warning);
            return (int)ErrorCode.OK;
        }
        catch (Exception e) when (e is ScriptException or IOException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
        {
            // Creation may fail before or after Session.Start, so the session is ended in either
            // case and qn_initial can be called again.
            Session.Finish();
            return (int)Session.Fail(ErrorCode.INITIAL_FAIL, "qn_initial failed: " + e.Message);
        }
    }

    public static int qn_finish()
    {
        // Finishing with no machine counts as success, so a repeated call does no harm.
        if (Session.Vm is null) return (int)ErrorCode.OK;
        // On the wrong thread, Check supplies the error code and the machine is left running.
        if (!Session.OnMainThread) return (int)Session.Check();
        // The machine cannot be taken away from under the script that is calling the host right now.
        if (Session.InHostCall) return (int)Session.Fail(ErrorCode.FINISH_FAIL, "qn_finish cannot run inside a call from the scripts");
        ScriptConsole.Close();
        Session.Finish();
        return (int)ErrorCode.OK;
    }

    /// <summary>
    /// Gives the scripts one slice of time: pending console input runs first, then the machine's
    /// own work.
    /// </summary>
    public static int qn_main(int max_time)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        // Timers and routines resumed from inside a host call would run in the middle of the script that made it.
        if (Session.InHostCall) return (int)Session.Fail(ErrorCode.UNKNOWN_EXCEPTION, "qn_main cannot run inside a call from the scripts");
        try
        {
            ScriptConsole.RunPending(vm);
            // A negative max_time is treated as 0.
            vm.RunSlice(Math.Max(0, max_time));
            return (int)ErrorCode.OK;
        }
        catch (ScriptException e)
        {
            return (int)Session.Fail(ErrorCode.UNKNOWN_EXCEPTION, e.FullText);
        }
    }

    public static int qn_create_console()
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        ScriptConsole.Open();
        return (int)ErrorCode.OK;
    }

    public static int qn_free_console()
    {
        ScriptConsole.Close();
        return (int)ErrorCode.OK;
    }

    /// <summary>
    /// These three registrations only store the pointer and do not check the session, so they can
    /// be made with no machine running.
    /// </summary>
    public static void qn_register_kiln_destruct_func(delegate* managed<long, void> func) => Session.Destruct = func;

    public static void qn_register_kiln_throw_func(delegate* managed<void> func) => Session.Throw = func;

    public static void qn_register_kiln_entry_func(delegate* managed<int, long, short, int> func) => Session.Entry = func;

    /// <summary>
    /// Checks that the text compiles and keeps it for later loading; the program itself is not run
    /// here.
    /// </summary>
    public static int qn_compile_program(byte* path, byte* content)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        string? name = Utf8.Read(path);
        string? text = Utf8.Read(content);
        if (ProgramPaths.Normalize(name) is not { } normalized)
            return (int)Session.Fail(ErrorCode.ILLEGAl_PROGRAM_NAME, $"ILLEGAl_PROGRAM_NAME: '{name}'");
        if (text is null) return (int)Session.Fail(ErrorCode.UNKNOWN_EXCEPTION, $"no source text for {normalized}");
        try
        {
            // The compiled program is discarded. This pass serves to report errors now, while the
            // host can still link them to the text it handed in.
            Compiler.CompileProgram(normalized, text, new ScriptProgram(normalized));
        }
        catch (CompileException e)
        {
            return (int)Session.Fail(ErrorCode.UNKNOWN_EXCEPTION, "compile error: " + e.Message);
        }
        catch (ScriptException e)
        {
            return (int)Session.Fail(ErrorCode.UNKNOWN_EXCEPTION, "compile error: " + e.Message);
        }
        // Reached only after a successful compile, so text with errors is not added to the source.
        vm.Source.AddMemory(normalized, text);
        return (int)ErrorCode.OK;
    }

    /// <summary>
    /// Loads a program by path, optionally with one parameter taken from the top of the pushed
    /// stack, and leaves the result in Session.Ret.
    /// </summary>
    public static int qn_load_static(byte* path, int has_para)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        string? name = Utf8.Read(path);
        Value? parameter = null;
        if (has_para != 0)
        {
            var pushed = vm.Host.Pushed;
            if (pushed.Count <= Session.FrameBase(vm))
                return (int)Session.Fail(ErrorCode.ERROR_ARGUMENT_NUMBER, "qn_load_static: no parameter was pushed");
            // The parameter is removed before the path is checked, so it is consumed even when the
            // name turns out to be illegal.
            parameter = pushed[^1];
            pushed.RemoveAt(pushed.Count - 1);
        }
        if (ProgramPaths.Normalize(name) is not { } normalized)
            return (int)Session.Fail(ErrorCode.ILLEGAl_PROGRAM_NAME, $"ILLEGAl_PROGRAM_NAME: '{name}'");
        try
        {
            Session.Ret = vm.LoadProgram(normalized, parameter);
            return (int)ErrorCode.OK;
        }
        catch (ScriptException e)
        {
            Session.Ret = Value.Nil;
            // An illegal name may also come to light during loading, and it gets the same code as
            // one refused above.
            return (int)Session.Fail(e.IsIllegalName ? ErrorCode.ILLEGAl_PROGRAM_NAME : ErrorCode.UNKNOWN_EXCEPTION, e.FullText);
        }
    }

    public static byte* qn_get_last_error()
    {
        // Refuses only when a machine exists but is not ready for this caller. With no machine the
        // text is still readable, which is how the host learns why qn_initial failed.
        if (Session.Vm is not null && Session.Ready is null) return null;
        string error = Session.LastError;
        // No error is reported as a null pointer, not as an empty string.
        return error.Length == 0 ? null : ReturnedText.Hand(error);
    }

    public static int qn_trace_kiln_last_error(byte* msg)
    {
        if (Session.Vm is not null && Session.Ready is null) return (int)Session.Check();
        string text = Utf8.Read(msg) ?? "";
        // During a call from the scripts the error goes to the machine's host side; otherwise it
        // just becomes the last error. A null message counts as empty text.
        if (Session.Ready is { } vm && Session.InHostCall) vm.Host.TraceError(text);
        else Session.LastError = text;
        return (int)ErrorCode.OK;
    }
}
