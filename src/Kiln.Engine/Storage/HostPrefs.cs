namespace KilnEngine;

/// <summary>The host's own preference writes (the edited client configuration, the error reporter's accepted set).
/// They have room beyond what scripts may fill (<see cref="Prefs"/> stops scripts at the store's script bound), so
/// a script that fills the preferences never makes the host lose its saved state. Scripts never reach this class.</summary>
public static class HostPrefs
{
    public static void SetString(string key, string value) => Engine.World.Prefs.SetForHost(key, PrefValue.Of(value ?? ""));
}
