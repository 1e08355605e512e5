namespace Toqn.Vm.Values;

/// <summary>A script error: raised by the VM or a script's <c>throw</c>; caught by <c>try</c>, or reported
/// to the host with the script stack trace.</summary>
internal sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) => Payload = Value.Str(message);

    public ScriptException(string message, Value payload) : base(message) => Payload = payload;

    /// <summary>What <c>catch e</c> binds: the thrown value, or the message text.</summary>
    public Value Payload { get; }

    /// <summary>"  at name (path:line)" lines, innermost first; filled once, where the error arose.</summary>
    public string? ScriptTrace { get; set; }

    /// <summary>Budget exhaustion: a <c>try</c> must not swallow it and keep the loop running.</summary>
    public bool Uncatchable { get; init; }

    public bool IsCompileError { get; init; }

    /// <summary>A fault of the VM or the library (a .NET exception where none should be), not of the script.</summary>
    public bool IsInternalFault { get; init; }

    /// <summary>A program path with empty, "." or ".." pieces.</summary>
    public bool IsIllegalName { get; init; }

    public string? Path { get; set; }
    public int Line { get; set; }
    /// <summary>For compile errors: the column on <see cref="Line"/> (1-based), 0 when none.</summary>
    public int Column { get; set; }

    /// <summary>The message and the stack trace, as the host's last error.</summary>
    public string FullText => ScriptTrace is null ? Message : Message + "\n" + ScriptTrace;
}
