/// <summary>Game-side hooks the scripts may call.</summary>
public static class GameUtility
{
    /// <summary>Nothing is cleared on quit in this game; the hook stays for the scripts.</summary>
    public static void RegisterClearOnQuit()
    {
    }
}
