namespace ToQn.Runtime.RealVm.Tests;

/// <summary>A table-driven test on the real library, skipped like <see cref="RealVmFactAttribute"/>.</summary>
public sealed class RealVmTheoryAttribute : TheoryAttribute
{
    public RealVmTheoryAttribute()
    {
        if (!RealVmFactAttribute.ExportsPresent)
        {
            Skip = "the library \"toqn\" has no Toqn.Exports in this build";
        }
    }
}
