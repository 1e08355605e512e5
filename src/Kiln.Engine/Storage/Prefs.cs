namespace KilnEngine;

/// <summary>Persistent string, int and float preferences, kept in one JSON file in the writable data
/// folder (in memory only when the world has none). Every change is written at once. Reading a key as
/// another kind than it was stored gives the default.</summary>
public static class Prefs
{
    private static PrefsStore Store => Engine.World.Prefs;

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.Text : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGet(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public static void SetString(string key, string value) => Store.Set(key, PrefValue.Of(value ?? ""));

    public static void SetInt(string key, int value) => Store.Set(key, PrefValue.Of(value));

    public static void SetFloat(string key, float value) => Store.Set(key, PrefValue.Of(value));

    public static bool HasKey(string key) => Store.TryGet(key, out _);

    public static void DeleteKey(string key) => Store.Delete(key ?? throw new ArgumentNullException(nameof(key)));

    public static void DeleteAll() => Store.Delete(null);

    /// <summary>Writes the file again (changes are already written; this repairs a file removed behind our back).</summary>
    public static void Save() => Store.Save();
}
