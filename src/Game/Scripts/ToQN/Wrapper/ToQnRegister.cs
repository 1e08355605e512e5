using System.Collections;
using toqn.runtime;

namespace toqn.wrapper;

/// <summary>The registration routine run at every start of the script machine; no class is bound yet.</summary>
[ToQnRegister]
public static class ToQnRegister
{
    public static IEnumerator Register()
    {
        yield return null;
    }
}
