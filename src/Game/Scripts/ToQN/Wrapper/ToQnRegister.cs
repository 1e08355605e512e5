using System.Collections;
using toqn.runtime;

#pragma warning disable IDE1006 // names as the game's scripts spell them
namespace toqn.wrapper;
#pragma warning restore IDE1006

/// <summary>
/// The registration routine run at every start of the script machine. The definitions themselves are
/// generated (Generated/Registry) from the id file beside this one.
/// </summary>
[ToQnRegister]
public partial class ToQnRegister
{
    public static IEnumerator Register()
    {
        yield return null;
    }

    /// <summary>Defines the whole binding surface; written by tools/BindGen.</summary>
    static partial void RegisterAll();
}
