using PRYM;

namespace Game.Tests.Platform;

/// <summary>
/// The store's SDK as the tests drive it: the saved profile is answered from a thread of the fake's own after a
/// delay the test sets; the login page and the profile fetch are tasks the test completes; the compliance kit
/// records its calls and hands its verdict callback to the test.
/// </summary>
public sealed class FakeStore : IStoreLogin, IAntiAddictionKit
{
    public List<string> Calls { get; } = [];

    public StoreProfile? SavedProfile { get; set; }

    public int SavedProfileDelayMs { get; set; }

    public TaskCompletionSource LoginPage { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TaskCompletionSource<StoreProfile> Profile { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Action<int, string>? Verdict { get; private set; }

    public void Init(string clientId) => Record("login.init " + clientId);

    public Task<StoreProfile?> GetSavedProfile()
    {
        Record("login.saved");
        var answer = new TaskCompletionSource<StoreProfile?>(TaskCreationOptions.RunContinuationsAsynchronously);
        StoreProfile? saved = SavedProfile;
        int delay = SavedProfileDelayMs;
        new Thread(() =>
        {
            Thread.Sleep(delay);
            answer.SetResult(saved);
        })
        { IsBackground = true }.Start();
        return answer.Task;
    }

    public Task Login()
    {
        Record("login.page");
        return LoginPage.Task;
    }

    public Task<StoreProfile> FetchProfile()
    {
        Record("login.profile");
        return Profile.Task;
    }

    public void Logout() => Record("login.logout");

    public void InitManager(AntiAddictionConfig config) => Record($"kit.manager {config.GameId} {config.ShowSwitchAccount}");

    public void Init(AntiAddictionConfig config, Action<int, string> callback)
    {
        Record($"kit.init {config.GameId}");
        Verdict = callback;
    }

    public void SetGameId(string gameId) => Record("kit.gameId " + gameId);

    public void StartupWithStoreUser(string unionId) => Record("kit.start " + unionId);

    public void EnterGame() => Record("kit.enter");

    public void LeaveGame() => Record("kit.leave");

    public void Exit() => Record("kit.exit");

    private void Record(string call)
    {
        lock (Calls) Calls.Add(call);
    }
}
