using KilnEngine;

namespace PRYM;

/// <summary>The store settings of the start scene; the first launcher that starts is <see cref="Instance"/>.</summary>
public class StoreLauncher : Behaviour
{
    public static StoreLauncher? Instance;

    public string ClientID = "prym";
    public bool OpenAntiAddiction;

    void OnStart()
    {
        if (Instance == null)
        {
            Instance = this;
        }
    }
}
