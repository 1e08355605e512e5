using Toqn.Vm.Programs;
using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>Program names as the host passes them.</summary>
internal static class ProgramPaths
{
    /// <summary>The absolute program name, or null for a name the VM refuses (empty, ".", ".." pieces).</summary>
    public static string? Normalize(string? name)
    {
        if (name is null) return null;
        try
        {
            return ProgramSource.Normalize(name);
        }
        catch (ScriptException)
        {
            return null;
        }
    }
}
