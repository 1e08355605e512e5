namespace PRYM;

/// <summary>The settings of the minors' play-time compliance kit that the game sets; the rest are the kit's defaults.</summary>
public sealed class AntiAddictionConfig
{
    public string GameId { get; set; } = "";

    public bool ShowSwitchAccount { get; set; }
}
