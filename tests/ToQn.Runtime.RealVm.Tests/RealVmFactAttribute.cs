using System.Reflection;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>
/// A test on the real library: skipped, with the reason, while the library's assembly has no entry points
/// yet ("Toqn.Exports"), so that the suite stays meaningful on a build without them.
/// </summary>
public sealed class RealVmFactAttribute : FactAttribute
{
    public RealVmFactAttribute()
    {
        if (!ExportsPresent)
        {
            Skip = "the library \"toqn\" has no Toqn.Exports in this build";
        }
    }

    internal static bool ExportsPresent { get; } = Assembly.Load("toqn").GetType("Toqn.Exports") != null;
}
