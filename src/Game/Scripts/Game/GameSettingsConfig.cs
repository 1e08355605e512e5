/// <summary>The game's built-in settings, read from the text resource "game_settings".</summary>
public sealed class GameSettingsConfig
{
    /// <summary>Run the hot-update boot; false (also when absent) goes straight to the game-boot load.</summary>
    public bool EnableHotUpdate;
}
