/*
 * Drives StoreSDK through login, logout and play reports with one FakeStore acting as both the
 * login SDK and the compliance kit, so calls to either land in a single ordered list. A test
 * decides when each login stage ends: the saved profile answers after a set delay, while the login
 * page and the profile fetch are tasks the test completes or fails. Results come back to the
 * callback through engine frames, so tests step with StepUntil before they read _results.
 */
using System.Diagnostics;
using KilnEngine;
using PRYM;

namespace Game.Tests.Platform;

[Collection(ScriptMachineCollection.Name)]
public sealed class StoreSdkTests : IDisposable
{
    /// <summary>
    /// The JSON carries a player name only so that a test can check the name stays out of the log.
    /// </summary>
    private static readonly StoreProfile Player = new("union-7", """{"unionid":"union-7","name":"Ember Player","avatar":"a.png"}""");

    /// <summary>
    /// Field initialisers run before the constructor body, so the world has already reset the
    /// bridges to their desktop versions when the constructor installs the fake; in the other order
    /// the reset would remove it.
    /// </summary>
    private readonly PlatformWorld _world = new();
    private readonly FakeStore _store = new();
    private readonly List<(int Code, string Message)> _results = [];

    public StoreSdkTests()
    {
        StorePlatform.Login = _store;
        StorePlatform.AntiAddiction = _store;
        var launcher = new GameObject("Store").AddComponent<StoreLauncher>();
        launcher.ClientID = "kiln-client";
        // ClientID is set before this first frame, so the launcher has it when its frame callbacks
        // run.
        Engine.Step(0.02f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The name is put in front of the message, so "second " and "OK" are recorded as "second OK"
    /// and show which callback ran.
    /// </summary>
    private Action<int, string> Record(string name = "") => (code, message) => _results.Add((code, name + message));

    /// <summary>
    /// Filters the log again on each read, so it can be used inside a StepUntil condition.
    /// </summary>
    private List<string> Warnings => _world.Messages(LogType.Warning);

    [Fact]
    public void Initialisation_sets_up_the_login_and_with_the_switch_the_compliance_kit()
    {
        StoreSDK.OpenAntiAddiction = true;

        StoreSDK.InitStore();

        Assert.Equal(["login.init kiln-client", "kit.manager kiln-client True", "kit.init kiln-client", "kit.gameId kiln-client"], _store.Calls);
        Assert.Equal(["[StoreSDK]Start-InitStoreSDK: kiln-client", "[StoreSDK]开启防沉迷", "[StoreSDK]Finish-InitStoreSDK"], Warnings);
    }

    [Fact]
    public void A_saved_profile_in_time_skips_the_login_page_and_the_player_is_logged_in_with_0_OK()
    {
        _store.SavedProfile = Player;
        // 50 ms is well inside the wait of about a second. LoginPage is never completed here, so a
        // result can arrive only if the page is skipped.
        _store.SavedProfileDelayMs = 50;

        StoreSDK.Login(Record());
        _store.Profile.SetResult(Player);
        PlatformWorld.StepUntil(() => _results.Count == 1);

        Assert.Equal([(0, "OK")], _results);
        Assert.DoesNotContain("login.page", _store.Calls);
        Assert.Equal("union-7", StoreSDK.GetProfileUnionid());
        Assert.Contains("[StoreSDK]已登录，不显示登录页面", Warnings);
        Assert.Contains("[StoreSDK]登录成功 profile: union-7", Warnings);
        // Searches log entries of every type, not just warnings.
        Assert.DoesNotContain(_world.Logged, l => l.Message.Contains("Ember Player", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_profile_that_comes_too_late_shows_the_login_page_and_the_wait_ends_within_a_second()
    {
        _store.SavedProfile = Player;
        _store.SavedProfileDelayMs = 1500;
        var clock = Stopwatch.StartNew();

        StoreSDK.Login(Record());

        // Login blocks its caller while it waits for the saved profile. The lower bound shows that
        // it did wait; the upper one, below the 1500 ms delay, shows that it gave up before the
        // answer came.
        Assert.InRange(clock.ElapsedMilliseconds, 900, 1400);
        Assert.Contains("login.page", _store.Calls);
        Assert.Contains("[StoreSDK]未登录，显示登录页面", Warnings);
        _store.LoginPage.SetResult();
        _store.Profile.SetResult(Player);
        PlatformWorld.StepUntil(() => _results.Count == 1);
        Assert.Equal([(0, "OK")], _results);
    }

    [Fact]
    public void A_cancelled_login_calls_back_80002_once_and_fetches_no_profile()
    {
        StoreSDK.Login(Record());
        _store.LoginPage.SetException(new StoreException(80002, "cancelled by the player"));
        PlatformWorld.StepUntil(() => _results.Count == 1);
        // One more frame gives a second callback the chance to show up before the count is
        // checked.
        Engine.Step(0.02f);

        Assert.Equal([(80002, "cancelled by the player")], _results);
        Assert.DoesNotContain("login.profile", _store.Calls);
        Assert.Contains("[StoreSDK]登录异常: code=80002,message=cancelled by the player", Warnings);
        Assert.Contains("[StoreSDK]登录取消", Warnings);
    }

    [Fact]
    public void An_unexpected_failure_anywhere_in_the_login_calls_back_99999_with_its_message()
    {
        StoreSDK.Login(Record());
        _store.LoginPage.SetResult();
        // The login page succeeds and the later stage fails. An exception that is not a
        // StoreException has no code of its own, so 99999 is reported with the exception's
        // message.
        _store.Profile.SetException(new InvalidOperationException("the profile service is down"));

        PlatformWorld.StepUntil(() => _results.Count == 1);

        Assert.Equal([(99999, "the profile service is down")], _results);
    }

    [Fact]
    public void With_the_compliance_kit_the_first_verdict_reports_and_500_means_OK()
    {
        StoreSDK.OpenAntiAddiction = true;
        // InitStore has to come before the verdicts, because it hands the kit the callback that
        // the fake keeps in Verdict.
        StoreSDK.InitStore();
        StoreSDK.Login(Record());
        _store.LoginPage.SetResult();
        _store.Profile.SetResult(Player);
        PlatformWorld.StepUntil(() => _store.Calls.Contains("kit.start union-7"));
        // With the kit on, a fetched profile is not yet a result; the callback waits for the kit's
        // verdict.
        Assert.Empty(_results);

        _store.Verdict!(500, "admitted");
        _store.Verdict!(1030, "play time is over");
        // The later verdict 1030 shows only as a warning. Waiting for that warning proves it was
        // handled before the results are checked.
        PlatformWorld.StepUntil(() => Warnings.Contains("[StoreSDK]code: 1030 error Message: play time is over"));

        Assert.Equal([(0, "OK")], _results);
    }

    [Fact]
    public void A_second_login_replaces_the_pending_callback()
    {
        StoreSDK.Login(Record("first "));
        StoreSDK.Login(Record("second "));
        // Both logins wait on the same two tasks, so completing them once lets both flows finish,
        // yet only the callback stored last is called.
        _store.LoginPage.SetResult();
        _store.Profile.SetResult(Player);

        PlatformWorld.StepUntil(() => _results.Count == 1);
        Engine.Step(0.02f);

        Assert.Equal([(0, "second OK")], _results);
    }

    [Fact]
    public void Logout_deletes_the_two_cached_keys_and_play_reports_go_only_with_the_switch()
    {
        Prefs.SetString("storesdk_profile", "{}");
        StoreSDK.EnterGame();
        StoreSDK.LeaveGame();

        StoreSDK.Logout();
        // Only the profile key was written above, so this also covers a logout with the access
        // token key absent.
        Assert.False(Prefs.HasKey("storesdk_profile") || Prefs.HasKey("storesdk_accesstoken"));
        StoreSDK.OpenAntiAddiction = true;
        StoreSDK.EnterGame();
        StoreSDK.LeaveGame();
        StoreSDK.Logout();

        // The first EnterGame and LeaveGame leave no trace because the switch was off; the second
        // logout adds kit.exit because it was on.
        Assert.Equal(["login.logout", "kit.enter", "kit.leave", "login.logout", "kit.exit"], _store.Calls);
    }

    [Fact]
    public void On_the_desktop_a_login_fails_with_a_clear_code_said_once()
    {
        // Takes out the fakes that the constructor installed, so the logins below meet the desktop
        // implementation.
        StorePlatform.ResetForTests();

        StoreSDK.Login(Record());
        StoreSDK.Login(Record());
        PlatformWorld.StepUntil(() => _results.Count == 2);

        Assert.Equal([(DesktopStoreLogin.Unavailable, DesktopStoreLogin.Reason), (DesktopStoreLogin.Unavailable, DesktopStoreLogin.Reason)], _results);
        // Both logins report the failure to their callback, but the reason is logged once.
        Assert.Single(Warnings, w => w == "store login: " + DesktopStoreLogin.Reason);
    }
}
