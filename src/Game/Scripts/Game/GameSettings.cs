using System.Text.Json;
using KilnEngine;

/// <summary>The game's settings, read from the built-in text resource "game_settings" at every start of the boot.</summary>
public sealed class GameSettings
{
    public const string ResourceName = "game_settings";

    private static readonly JsonSerializerOptions Reading = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

#pragma warning disable IDE1006 // the field keeps the name the scripts' bindings know it by
    private static GameSettings? _instance;
#pragma warning restore IDE1006

    public GameSettingsConfig? config;

    public static GameSettings Instance => _instance ??= new GameSettings();

    /// <summary>Reads the settings; a missing or unreadable resource raises a <see cref="FormatException"/> naming it.</summary>
    public void Init()
    {
        TextAsset asset = BuiltinResources.Load(ResourceName) ?? throw new FormatException("no built-in resource \"" + ResourceName + "\"");
        try
        {
            config = JsonSerializer.Deserialize<GameSettingsConfig>(asset.text, Reading)
                ?? throw new FormatException("\"" + ResourceName + "\" holds no settings");
        }
        catch (JsonException e)
        {
            throw new FormatException("\"" + ResourceName + "\" is not valid settings: " + e.Message, e);
        }
    }

    /// <summary>Forgets the settings read. Tests only.</summary>
    internal static void ResetForTests() => _instance = null;
}
