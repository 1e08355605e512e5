namespace PRYM;

/// <summary>The store's minors' play-time compliance kit; its results (500: the player is admitted) come through the callback given to <see cref="Init"/>.</summary>
public interface IAntiAddictionKit
{
    /// <summary>Initialises the kit's manager with the configuration.</summary>
    void InitManager(AntiAddictionConfig config);

    void Init(AntiAddictionConfig config, Action<int, string> callback);

    /// <summary>Sets the game id of the manager's current configuration.</summary>
    void SetGameId(string gameId);

    /// <summary>Starts the real-name check for a store user.</summary>
    void StartupWithStoreUser(string unionId);

    void EnterGame();

    void LeaveGame();

    void Exit();
}
