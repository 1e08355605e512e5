using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    /// <summary>The script stack where script code stands now (innermost first), as errors print it; empty
    /// when no script code runs.</summary>
    internal string TraceHere() => _current is { } f ? BuildTrace(f, 0, new ScriptException("")) : "";
}
