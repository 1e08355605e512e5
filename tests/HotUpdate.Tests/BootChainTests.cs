/*
 * Runs HotUpdateBoot's start-up steps against a local server and checks where the chain stops and
 * what the player sees. A test first arranges packed files, server content or server faults, then
 * calls StartBoot and RunBoot, and finally reads Steps, the message box, the log lines and the
 * requests the server received. PressFirstButton followed by another RunBoot plays the retry.
 * Steps, log lines and requests add up over the runs of one test, so retry tests expect the lists
 * of both runs joined together.
 */
using Kiln.DevServer;
using KilnEngine;

namespace HotUpdate.Tests;

/// <summary>The step chain against the local remote side: success, each failing step, the boxes and the retry.</summary>
public sealed class BootChainTests : BootTest
{
    /// <summary>
    /// The step names in running order. Tests cut their expectations from this list, so a new or
    /// moved step also shifts the Take(3) and Take(5) prefixes below.
    /// </summary>
    private static readonly string[] FullChain =
    [
        "InitEnv", "InitClientConfig", "DownloadRemoteCfg", "CheckBigVersion", "DownloadVersion",
        "DoUpdatePatch", "DoFastHotfix", "LoadGameDll", "DeployQN", "LoadGameBoot",
    ];

    [Fact]
    public void A_chain_in_which_nothing_fails_shows_no_box_and_ends_with_the_game_boot_object()
    {
        var boot = StartBoot();

        RunBoot();

        Assert.False(BoxShown);
        Assert.Equal(FullChain, Steps);
        Assert.Same(GameBoot, boot.m_GameBoot);
        Assert.False(Screen!.gameObject.activeSelf);
        Assert.Equal("", boot.m_ErrorMessage);
        Assert.Equal("1.0.0", HotUpdateConfig.Instance.RemoteVersion);
        // The list is exact: a run with nothing to update fetches the two configuration files and
        // asks for no patch.
        Assert.Equal(["/remote_config.dis", "/version.dis"], Server.Requests.Paths("GET"));
        Assert.Contains("加载游戏层GameBoot预制完成", Lines(LogType.Info));
        Assert.Empty(Lines(LogType.Error));
    }

    /// <summary>
    /// Each row holds a description, the arrangement, the step that must fail, the start of the
    /// message and the error code. The arrangement takes the test as a parameter because the rows
    /// are static and have no instance of their own. Only a packed version below the forced one
    /// gives 106, as with 1.0.0 against 1.0.1. The forced version "1.x" cannot be compared, so the
    /// step ends in an exception and the code stays 0.
    /// </summary>
    public static TheoryData<string, Action<BootChainTests>, string, string, int> Failures => new()
    {
        { "no remote configuration answers", t => t.Server.Faults.Set("/remote_config.dis", new PathFault { StatusCode = 500 }), "DownloadRemoteCfg", "获取远端配置文件失败\n", 0 },
        { "the remote configuration is not JSON", t => t.Server.Content.Put("/remote_config.dis", "<html>"), "DownloadRemoteCfg", "获取远端配置文件失败\n", 0 },
        { "the remote configuration is a list", t => t.Server.Content.Put("/remote_config.dis", "[1, 2]"), "DownloadRemoteCfg", "获取远端配置文件失败\n", 0 },
        { "a remote key of the wrong kind", t => t.Server.Content.Put("/remote_config.dis", t.RemoteConfig("\"web_download_url\": [1]")), "DownloadRemoteCfg", "获取远端配置文件失败\n", 0 },
        { "a null remote value", t => t.Server.Content.Put("/remote_config.dis", t.RemoteConfig("\"hotfix_version\": null")), "DownloadRemoteCfg", "获取远端配置文件失败\n", 0 },
        { "patch URLs that are no list", t => t.Server.Content.Put("/remote_config.dis", t.RemoteConfig("\"download_patch_urls\": \"x\"")), "DownloadRemoteCfg", "获取远端配置文件失败\n", 0 },
        { "the version list is missing", t => t.Server.Faults.Set("/version.dis", new PathFault { StatusCode = 404 }), "DownloadVersion", "获取远端配置文件失败\n", 0 },
        { "the packed version is forced out", t => t.Server.Content.Put("/remote_config.dis", t.RemoteConfig().Replace("\"1.0.0\"", "\"1.0.1\"", StringComparison.Ordinal)), "CheckBigVersion", HotUpdateBoot.VersionLowMessage, 106 },
        { "a forced version that is not one", t => t.Server.Content.Put("/remote_config.dis", t.RemoteConfig().Replace("\"1.0.0\"", "\"1.x\"", StringComparison.Ordinal)), "CheckBigVersion", "启动步骤[CheckBigVersion]异常：", 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_step_stops_the_chain_there_and_shows_its_box(string what, Action<BootChainTests> arrange, string failing, string message, int code)
    {
        // The fault must be in place before the boot starts, since the first steps already read
        // the configuration.
        arrange(this);
        var boot = StartBoot();

        RunBoot();

        Assert.True(BoxShown, what);
        var steps = Steps;
        Assert.Equal(failing, steps[^1]);
        // The expected list is the chain up to and including the failing step. For CheckBigVersion
        // that is InitEnv, InitClientConfig, DownloadRemoteCfg, CheckBigVersion.
        Assert.Equal(FullChain.TakeWhile(s => s != failing).Append(failing), steps);
        // Only the start is compared, because a step that ends in an exception adds the details
        // after this text.
        Assert.StartsWith(message, boot.m_ErrorMessage, StringComparison.Ordinal);
        Assert.Equal(code, boot.m_ErrorCode);
        Assert.Null(GameBoot);
        // Code 106 labels the first button as a jump to the download page; other failures offer a
        // retry. The second button stays hidden in both cases.
        Assert.Equal(code == 106 ? "跳转" : "重试", FirstButton);
        Assert.False(Screen!.MsgBoxBtnList[1].gameObject.activeSelf);
        // A failure inside the configuration group is shown by its runner, and not again by the chain's.
        Assert.Equal(1, Lines(LogType.Error).Count(l => l == "【热更新错误】：" + boot.m_ErrorMessage));
    }

    [Fact]
    public void A_remote_configuration_past_the_size_allowed_names_the_cap_and_each_run_shows_its_failure_once()
    {
        // One byte over the cap is the smallest body that must be refused.
        Server.Content.Put("/remote_config.dis", new byte[RemoteTextLimits.RemoteConfigBytes + 1]);
        var boot = StartBoot();
        RunBoot();

        Assert.Equal(HotUpdateBoot.RemoteConfigFailedMessage, BoxContent);
        // The box shows only the general message, so the URL and the cap have to be found in the
        // warning.
        Assert.Contains(Lines(LogType.Warning), l => l.StartsWith("远端配置获取失败 [" + Server.UrlOf("/remote_config.dis") + "]：", StringComparison.Ordinal)
            && l.Contains($"more than the {RemoteTextLimits.RemoteConfigBytes} bytes allowed", StringComparison.Ordinal));
        Assert.Single(Lines(LogType.Error), l => l == "【热更新错误】：" + boot.m_ErrorMessage);

        // The same failure in the next run is that run's own, and shown again, once.
        PressFirstButton();
        RunBoot();
        Assert.True(BoxShown);
        // The log keeps the first run's line, so two lines mean one for each run.
        Assert.Equal(2, Lines(LogType.Error).Count(l => l == "【热更新错误】：" + boot.m_ErrorMessage));
    }

    [Fact]
    public void The_retry_button_runs_the_chain_again_from_its_first_step()
    {
        // The fault is on the version list, so the remote configuration still loads and the chain
        // stops at its fifth step.
        Server.Faults.Set("/version.dis", new PathFault { StatusCode = 503 });
        StartBoot();
        RunBoot();
        Assert.Equal("获取远端配置文件失败\n", BoxContent);

        Server.Faults.Remove("/version.dis");
        PressFirstButton();
        Assert.False(BoxShown);
        RunBoot();

        Assert.NotNull(GameBoot);
        // The first run contributes five steps and the retry the whole chain. A retry that resumed
        // at DownloadVersion would give a shorter list.
        Assert.Equal(FullChain.Take(5).Concat(FullChain), Steps);
    }

    [Fact]
    public void Enable_false_takes_effect_from_the_second_run_of_a_process_which_runs_only_the_last_three_steps()
    {
        WritePacked("client.json", $$"""{ "enable": false, "remote_url": "{{Server.UrlOf("/remote_config.dis")}}" }""");
        // The failing remote configuration ends the first run at its third step, which shows that
        // "enable": false did not yet count there. It also provides the retry button that starts
        // the second run.
        Server.Faults.Set("/remote_config.dis", new PathFault { StatusCode = 500 });
        StartBoot();
        RunBoot();
        Assert.Equal(FullChain.Take(3), Steps);

        PressFirstButton();
        RunBoot();

        Assert.NotNull(GameBoot);
        Assert.Equal(FullChain.Take(3).Concat(["LoadGameDll", "DeployQN", "LoadGameBoot"]), Steps);
        // The only request is from the first run; the second reaches the game without asking the
        // server for anything, so the fault still in place does not matter.
        Assert.Single(Server.Requests.Paths("GET"));
    }

    [Fact]
    public void An_enable_value_that_is_no_boolean_fails_the_run_with_a_message_instead_of_stopping_silently()
    {
        // The value is the text "false" and not a JSON boolean. The first run fails on the server
        // fault, and only the second run, where the setting takes effect, reports the wrong type.
        WritePacked("client.json", $$"""{ "enable": "false", "remote_url": "{{Server.UrlOf("/remote_config.dis")}}" }""");
        Server.Faults.Set("/remote_config.dis", new PathFault { StatusCode = 500 });
        var boot = StartBoot();
        RunBoot();

        PressFirstButton();
        // Pressing the button closes the first box, so a box shown after this step belongs to the
        // second run.
        Step();

        Assert.True(BoxShown);
        Assert.Contains("\"enable\" 必须是 true 或 false", boot.m_ErrorMessage, StringComparison.Ordinal);
        Assert.Equal("重试", FirstButton);
    }

    [Theory]
    [InlineData("\"web_download_url\": \"https://example.com/ember-vale\"", "https://example.com/ember-vale")]
    [InlineData("\"web_download_url\": \"file:///etc/passwd\"", null)]
    [InlineData("\"web_download_url\": \"javascript:alert(1)\"", null)]
    [InlineData("", null)]
    public void The_new_package_button_opens_only_a_web_page_and_then_runs_the_chain_again(string key, string? opened)
    {
        // Raising the forced version to 2.0, above the packed 1.0.0, brings up the new package box
        // whose button is tested here.
        Server.Content.Put("/remote_config.dis", RemoteConfig(key).Replace("\"1.0.0\"", "\"2.0\"", StringComparison.Ordinal));
        var boot = StartBoot();
        RunBoot();
        Assert.Equal(HotUpdateBoot.VersionLowMessage + "\"", BoxContent);

        PressFirstButton();
        RunBoot();

        // Only the https address is opened. A file or javascript address, or a missing key, opens
        // nothing, yet the chain still runs again and stops at the same check with 106.
        Assert.Equal(opened == null ? [] : [opened], Opened);
        Assert.Equal(106, boot.m_ErrorCode);
        Assert.Equal(2, Steps.Count(s => s == "CheckBigVersion"));
        // A missing key is left out here: the error about the kind of address is expected only
        // when an address was given and refused.
        if (key.Contains("file:", StringComparison.Ordinal) || key.Contains("javascript:", StringComparison.Ordinal))
        {
            Assert.Contains(Lines(LogType.Error), l => l.StartsWith("web_download_url 不是 http 或 https 地址", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Parts are compared as numbers, so 1.10 is above 1.9 because 10 &gt; 9, where a text
    /// comparison would say the opposite. A missing part counts as 0, which makes 1.2 equal to
    /// 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("1.3", "1.2.0", 1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.2.0", "1.2", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("2", "1.9.9", 1)]
    [InlineData("1.0.0", "1.0.0", 0)]
    public void Versions_compare_part_by_part_with_missing_parts_as_zero(string v1, string v2, int expected)
    {
        var boot = StartBoot();

        Assert.Equal(expected, boot.CompareVersion(v1, v2));
        // Swapping the arguments must flip the sign, so each row also covers the opposite case.
        Assert.Equal(-expected, boot.CompareVersion(v2, v1));
    }

    [Fact]
    public void A_version_part_that_is_not_a_whole_number_raises()
    {
        var boot = StartBoot();

        // The second part "a" is no number. The exception is not swallowed by the comparison,
        // which is how a bad forced version comes to fail the CheckBigVersion step.
        Assert.Throws<FormatException>(() => boot.CompareVersion("1.a", "1.0"));
    }

    [Theory]
    [InlineData("1.3", "1.2.0", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.9", "1.10", true)]
    [InlineData("1.0.0", "", false)]
    public void The_forced_version_asks_for_a_new_package_only_when_the_packed_one_is_older(string packed, string force, bool newPackage)
    {
        WritePacked("version.txt", packed);
        // The version list is given the same version as the package, so the forced version is the
        // only difference that can stop the chain.
        Server.Content.Put("/version.dis", packed);
        Server.Content.Put("/remote_config.dis", RemoteConfig().Replace("\"force_version\": \"1.0.0\"", $"\"force_version\": \"{force}\"", StringComparison.Ordinal));
        var boot = StartBoot();

        RunBoot();

        // Only 1.9 against 1.10 asks for a new package. Equal versions, a newer package and an
        // empty forced version let the boot go on.
        Assert.Equal(newPackage, BoxShown);
        Assert.Equal(newPackage ? 106 : 0, boot.m_ErrorCode);
    }

    [Fact]
    public void A_missing_forced_version_logs_an_error_and_lets_the_boot_go_on()
    {
        // This configuration holds only the version list's address, so the forced version is
        // absent, not empty. That costs an error line but does not stop the chain.
        Server.Content.Put("/remote_config.dis", $$"""{ "download_version_url": "{{Server.UrlOf("/version.dis")}}" }""");
        StartBoot();

        RunBoot();

        Assert.NotNull(GameBoot);
        Assert.Contains("找不到远端配置中 key:force_version", Lines(LogType.Error));
    }

    [Fact]
    public void The_remote_configuration_log_line_hides_secrets_and_keeps_the_rest()
    {
        Server.Content.Put("/remote_config.dis", RemoteConfig("\"report_secret\": \"s-1\", \"apk_download_url\": \"http://a/x.apk\""));
        StartBoot();

        RunBoot();

        string line = Lines(LogType.Info).Single(l => l.StartsWith("远端配置remote_config.dis:【", StringComparison.Ordinal));
        // The secret's value is replaced by *** while the address after it stays readable.
        Assert.EndsWith("\"report_secret\": \"***\", \"apk_download_url\": \"http://a/x.apk\" }】", line, StringComparison.Ordinal);
        // The masking touches only the log text: the configuration in memory still returns the
        // real value.
        Assert.Equal("s-1", HotUpdateConfig.Instance.TryGetRemoteCfg("report_secret", false));
    }

    [Fact]
    public void The_remote_configuration_fails_over_to_the_next_URL()
    {
        // "remote_url" may be a list as well as a single text. Nothing was put at the first
        // address, so the second has to answer.
        WritePacked("client.json", $$"""{ "remote_url": ["{{Server.UrlOf("/down.dis")}}", "{{Server.UrlOf("/remote_config.dis")}}"] }""");
        StartBoot();

        RunBoot();

        Assert.NotNull(GameBoot);
        // The order shows that the addresses are tried one after the other, and that the chain
        // goes on normally after the second.
        Assert.Equal(["/down.dis", "/remote_config.dis", "/version.dis"], Server.Requests.Paths("GET"));
    }

    [Fact]
    public void A_client_configuration_without_remote_URLs_fails_the_remote_step_with_its_reason_logged()
    {
        WritePacked("client.json", "{}");
        StartBoot();

        RunBoot();

        Assert.Equal("获取远端配置文件失败\n", BoxContent);
        Assert.Contains("Get remote config url failed, please check \"remote_url\" or \"remote_detail\" is set in client.json", Lines(LogType.Error));
        // Without an address the step fails before anything is sent.
        Assert.Empty(Server.Requests.All);
    }

    [Fact]
    public void A_missing_packed_version_file_is_shown_in_the_box_instead_of_a_boot_that_stops_silently()
    {
        // The packed version is needed before the first step, so the failure is reported under the
        // name Startup and Steps stays empty.
        File.Delete(Path.Combine(Packed, "version.txt"));
        var boot = StartBoot();

        RunBoot();

        Assert.StartsWith("启动步骤[Startup]异常：", boot.m_ErrorMessage, StringComparison.Ordinal);
        Assert.Empty(Steps);
    }

    [Fact]
    public void Reset_game_destroys_the_game_boot_object_before_the_chain_runs_again()
    {
        var boot = StartBoot();
        RunBoot();
        var first = boot.m_GameBoot;

        boot.ResetGame();
        // A single step is enough for the old object to be destroyed. The check comes before
        // RunUntil, while the new chain has not yet produced its own object.
        Step();

        Assert.True(first!.IsDestroyed);
        RunUntil(() => boot.m_GameBoot != null);
        Assert.NotSame(first, boot.m_GameBoot);
    }

    [Theory]
    [InlineData(true, "GameBoot load bundle failed")]
    [InlineData(false, "GameBoot load asset failed")]
    public void A_game_boot_bundle_or_template_that_does_not_load_leaves_the_screen_with_a_retry_box_and_its_reason(bool noBundle, string reason)
    {
        // Without the file the bundle itself fails to load. Otherwise a bundle with no entries is
        // written after 12 leading bytes, so it opens but the asset is not found, and each case
        // gives its own reason.
        if (noBundle)
        {
            File.Delete(Path.Combine(Packed, GameBootBundle));
        }
        else
        {
            WritePacked(GameBootBundle, new BundleWriter("assets_media_prefabs_gameboot.prefab.kiln3d").ToArray(new byte[12]));
        }
        var boot = StartBoot();

        RunBoot();

        Assert.Null(GameBoot);
        // The start-up screen must stay active, because the retry box is shown on it.
        Assert.True(Screen!.gameObject.activeSelf);
        Assert.Equal(HotUpdateBoot.GameBootFailedMessage + reason, BoxContent);
        Assert.Equal("重试", FirstButton);
        Assert.Equal(0, boot.m_ErrorCode);
        Assert.Contains(reason, Lines(LogType.Error));
    }

    [Fact]
    public void The_game_boot_bundle_is_read_from_byte_0_when_the_header_setting_is_off()
    {
        var writer = new BundleWriter("assets_media_prefabs_gameboot.prefab.kiln3d");
        writer.Add(HotUpdateBoot.GameBootAsset, AssetKind.Template, System.Text.Encoding.UTF8.GetBytes("""{ "root": { "name": "Plain" } }"""));
        // ToArray is called without leading bytes, so the bundle's data starts at byte 0, unlike
        // the one written with 12 bytes in front.
        WritePacked(GameBootBundle, writer.ToArray());
        BuildScreen();
        var go = new GameObject("Boot");
        // The boot object is built by hand because useEncrypt has to be off before activation
        // starts the boot. The screen is built first, as the boot needs it.
        go.SetActive(false);
        var boot = go.AddComponent<HotUpdateBoot>();
        boot.useEncrypt = false;
        go.SetActive(true);

        RunBoot();

        Assert.NotNull(boot.m_GameBoot);
    }
}
