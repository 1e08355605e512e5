using System.Collections;

namespace BindGen.Tests.Pilot;

/// <summary>Runs the pilot surface's generated definitions at every start.</summary>
public partial class ToQnRegister
{
    public static IEnumerator Register()
    {
        RegisterAll();
        yield return null;
    }

    static partial void RegisterAll();
}
