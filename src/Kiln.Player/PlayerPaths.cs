namespace Kiln.Player;

/// <summary>Where the player finds its packed folder and keeps its writable data.</summary>
internal static class PlayerPaths
{
    public const string ProductName = "Kiln";

    /// <summary>"Packed/" beside the executable unless given.</summary>
    public static string Packed(string? given) => Path.GetFullPath(given ?? Path.Combine(AppContext.BaseDirectory, "Packed"));

    /// <summary>$XDG_DATA_HOME/kiln/&lt;product&gt;/ (default ~/.local/share/kiln/&lt;product&gt;/) unless given.</summary>
    public static string Data(string? given)
    {
        if (given != null)
        {
            return Path.GetFullPath(given);
        }

        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(dataHome, "kiln", ProductName);
    }
}
