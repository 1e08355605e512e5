using KilnEngine;

namespace PRYM;

/// <summary>The desktop has no app store: no saved profile, and a login fails with <see cref="Unavailable"/>, said once in the log.</summary>
public sealed class DesktopStoreLogin : IStoreLogin
{
    public const int Unavailable = 90001;
    public const string Reason = "there is no app store on this platform";

    private int _told;

    public void Init(string clientId) => Tell();

    public Task<StoreProfile?> GetSavedProfile() => Task.FromResult<StoreProfile?>(null);

    public Task Login()
    {
        Tell();
        return Task.FromException(new StoreException(Unavailable, Reason));
    }

    public Task<StoreProfile> FetchProfile() => Task.FromException<StoreProfile>(new StoreException(Unavailable, Reason));

    public void Logout()
    {
    }

    private void Tell()
    {
        if (Interlocked.Exchange(ref _told, 1) == 0)
        {
            Log.Warning("store login: " + Reason);
        }
    }
}
