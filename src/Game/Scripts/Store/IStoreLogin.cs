namespace PRYM;

/// <summary>The app store SDK's login part. Its tasks complete on the SDK's own threads; a store error is a <see cref="StoreException"/>.</summary>
public interface IStoreLogin
{
    void Init(string clientId);

    /// <summary>The profile the store kept from an earlier login, or null.</summary>
    Task<StoreProfile?> GetSavedProfile();

    /// <summary>Shows the store's login page and completes when the player has logged in.</summary>
    Task Login();

    Task<StoreProfile> FetchProfile();

    void Logout();
}
