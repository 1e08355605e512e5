/*
 * Pins down how HotUpdateConfig reads its inputs: the packed client file, the edited copy kept in
 * the preferences, the remote configuration and the version list. Each test runs on the fresh
 * engine world that BootTest's constructor sets up, with a valid client.json already packed.
 * Client tests put their text in place, call InitConfig, mostly through LoadClient, and read the
 * result back through lookups, log lines or preference keys. Remote tests hand text straight to
 * InitRemoteConfig or InitRemoteVersions and need no client load.
 */
using System.Text.Json.Nodes;
using KilnEngine;

namespace HotUpdate.Tests;

/// <summary>The client configuration and its edited copy, remote URLs, the remote configuration and the version list.</summary>
public sealed class ConfigurationTests : BootTest
{
    /// <summary>
    /// Read anew at each use, so a test that calls ResetWorld holds no instance from the world
    /// before.
    /// </summary>
    private static HotUpdateConfig Config => HotUpdateConfig.Instance;

    /// <summary>
    /// Overwrites the client.json packed by the constructor and loads it. Preferences that the load
    /// should see must be set before this call.
    /// </summary>
    private void LoadClient(string json)
    {
        WritePacked("client.json", json);
        Config.InitConfig();
    }

    [Fact]
    public void The_edited_copy_in_the_preferences_wins_over_the_packed_file()
    {
        Prefs.SetString(HotUpdateConfig.CACHE_KEY, """{ "channel": "edited" }""");

        LoadClient("""{ "channel": "packed" }""");

        Assert.Equal("edited", Config.GetChannelNumber());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1]")]
    public void A_corrupt_edited_copy_is_deleted_and_the_packed_file_used(string cached)
    {
        // Two kinds of corruption are covered: text that doesn't parse, and valid JSON whose root
        // is an array instead of an object.
        Prefs.SetString(HotUpdateConfig.CACHE_KEY, cached);

        LoadClient("""{ "channel": "packed" }""");

        Assert.Equal("packed", Config.GetChannelNumber());
        Assert.False(Prefs.HasKey(HotUpdateConfig.CACHE_KEY));
        Assert.Contains("缓存配置数据异常，将清空缓存使用原始数据", Lines(LogType.Info));
    }

    [Fact]
    public void An_empty_edited_copy_counts_as_none_and_stays()
    {
        // An object without keys parses, so it isn't treated as corrupt: the packed values are
        // used, yet the preference key must survive.
        Prefs.SetString(HotUpdateConfig.CACHE_KEY, "{}");

        LoadClient("""{ "channel": "packed" }""");

        Assert.Equal("packed", Config.GetChannelNumber());
        Assert.True(Prefs.HasKey(HotUpdateConfig.CACHE_KEY));
    }

    [Fact]
    public void A_missing_packed_client_configuration_logs_and_leaves_an_empty_one()
    {
        // The constructor has already packed a client.json, so it has to be deleted. InitConfig is
        // called directly because LoadClient would write the file again.
        File.Delete(Path.Combine(Packed, "client.json"));

        Assert.False(Config.InitConfig());

        Assert.Empty(Config.ClientCfg!);
        Assert.Null(Config.GetRemoteUrls());
    }

    [Fact]
    public void Values_keep_their_JSON_kinds()
    {
        LoadClient("""{ "s": "text", "i": 3, "r": 2.5, "b": false, "l": [1, "a"], "o": { "x": 1 }, "n": null }""");

        var cfg = Config.ClientCfg!;
        Assert.Equal("text", cfg["s"]);
        // Whole numbers are expected as long and fractions as double, while arrays and objects
        // stay JSON nodes.
        Assert.Equal(3L, cfg["i"]);
        Assert.Equal(2.5, cfg["r"]);
        Assert.Equal(false, cfg["b"]);
        Assert.IsType<JsonArray>(cfg["l"]);
        Assert.IsType<JsonObject>(cfg["o"]);
        Assert.Null(cfg["n"]);
        // The key holding a JSON null is still listed, which tells it from a missing key, and the
        // keys keep the order of the text.
        Assert.Equal(["s", "i", "r", "b", "l", "o", "n"], cfg.Keys);
    }

    /// <summary>
    /// Null means no usable source, while an empty array means a list that is present but holds
    /// nothing: an empty remote_url still wins over remote_detail. A domain is followed by platform
    /// folder, channel and file name, so channel beta with c.json ends in /linux/beta/c.json;
    /// absent keys fall back to default and remote_config.dis.
    /// </summary>
    public static TheoryData<string, string[]?> RemoteUrlCases => new()
    {
        { """{ "remote_url": "http://a/c.dis" }""", ["http://a/c.dis"] },
        { """{ "remote_url": ["http://a/c.dis", "http://b/c.dis"] }""", ["http://a/c.dis", "http://b/c.dis"] },
        { """{ "remote_url": [], "remote_detail": { "domains": "http://a" } }""", [] },
        { """{ "remote_detail": { "domains": ["http://a", "http://b"] } }""", ["http://a/linux/default/remote_config.dis", "http://b/linux/default/remote_config.dis"] },
        { """{ "remote_detail": { "domains": "http://a", "channel": "beta", "config_name": "c.json" } }""", ["http://a/linux/beta/c.json"] },
        { """{ "remote_detail": { "channel": "beta" } }""", null },
        { """{ "remote_detail": "http://a" }""", null },
        { """{ "remote_url": 5 }""", null },
        { "{}", null },
    };

    [Theory]
    [MemberData(nameof(RemoteUrlCases))]
    public void Remote_configuration_URLs_come_from_remote_url_or_one_per_domain_of_remote_detail(string client, string[]? expected)
    {
        LoadClient(client);

        Assert.Equal(expected, Config.GetRemoteUrls()?.ToArray());
    }

    [Fact]
    public void The_client_configuration_log_line_hides_secrets_and_keeps_the_rest()
    {
        const string client = """{ "remote_url": "http://a/c.dis", "access_token": "t-123", "nested": { "Password": [1, 2], "user": "ember" } }""";

        LoadClient(client);

        string line = Lines(LogType.Info).Single(l => l.StartsWith("InitVersions client.json：", StringComparison.Ordinal));
        // The array under Password collapses into a single mask, while its sibling user stays
        // readable.
        Assert.Equal("InitVersions client.json：" + """{ "remote_url": "http://a/c.dis", "access_token": "***", "nested": { "Password": "***", "user": "ember" } }""", line);
        // Masking touches just the logged text; the lookup still returns the real value.
        Assert.Equal("t-123", Config.TryGetClientCfg("access_token", false));
    }

    [Fact]
    public void The_patch_key_is_read_from_the_package_alone()
    {
        Prefs.SetString(HotUpdateConfig.CACHE_KEY, """{ "channel": "edited", "patch_public_key": "forged" }""");

        LoadClient("""{ "channel": "packed", "patch_public_key": "packed-key" }""");
        // The edited channel proves that the cached copy was in use, so the packed key below isn't
        // merely the result of a discarded copy.
        Assert.Equal("edited", Config.GetChannelNumber());
        Assert.Equal("packed-key", Config.TryGetClientCfg("patch_public_key", false));

        // Saving follows the same rule: the key must not even reach the stored text.
        Config.RefreshClientCfg(new OrderedDictionary<string, object?> { ["channel"] = "again", ["patch_public_key"] = "forged" });
        Assert.DoesNotContain("patch_public_key", Prefs.GetString(HotUpdateConfig.CACHE_KEY), StringComparison.Ordinal);
        Assert.Equal("packed-key", Config.TryGetClientCfg("patch_public_key", false));
    }

    [Fact]
    public void A_platform_without_an_entry_builds_no_remote_detail_URL()
    {
        // The platform is an engine option, so changing it takes a new world; the constructor
        // built a Linux one.
        ResetWorld(AppPlatform.MacDesktop);

        LoadClient("""{ "remote_detail": { "domains": "http://a" } }""");

        Assert.Null(Config.GetRemoteUrls());
        Assert.Contains("暂不支持的平台MacDesktop", Lines(LogType.Info));
    }

    [Theory]
    [InlineData(AppPlatform.LinuxDesktop, "linux")]
    [InlineData(AppPlatform.WindowsDesktop, "win")]
    [InlineData(AppPlatform.Android, "android")]
    [InlineData(AppPlatform.IPhone, "ios")]
    public void Each_platform_with_an_entry_names_its_own_folder(AppPlatform platform, string folder)
    {
        ResetWorld(platform);

        LoadClient("""{ "remote_detail": { "domains": "http://a" } }""");

        Assert.Equal([$"http://a/{folder}/default/remote_config.dis"], Config.GetRemoteUrls());
    }

    [Fact]
    public void Patch_base_URLs_join_the_single_one_and_the_list_and_are_counted_round()
    {
        Config.InitRemoteConfig("""{ "download_patch_url": "A", "download_patch_urls": ["B", "C"] }""");

        Assert.Equal(["A", "B", "C"], Config.DownloadPatchUrls);
        // Indexes wrap by the count of three: 4 mod 3 is 1, which is B. A negative index gives
        // empty text instead of wrapping.
        Assert.Equal("B", Config.GetDownloadPatchUrlDir(4));
        Assert.Equal("A", Config.GetDownloadPatchUrlDir(0));
        Assert.Equal("", Config.GetDownloadPatchUrlDir(-1));
    }

    [Fact]
    public void Patch_base_URLs_may_come_as_a_text_holding_the_list()
    {
        // The value is a JSON string whose content is itself a JSON array, so it needs a second
        // parse.
        Config.InitRemoteConfig("""{ "download_patch_urls": "[\"B\", \"C\"]" }""");

        Assert.Equal(["B", "C"], Config.DownloadPatchUrls);
    }

    [Fact]
    public void A_remote_configuration_that_fails_its_check_keeps_the_one_loaded_before()
    {
        Config.InitRemoteConfig("""{ "download_patch_url": "A", "force_version": 2 }""");

        // A boolean is the wrong kind for this key. Both the URL list and the plain lookup are
        // checked afterwards, so a rejected configuration may not leave one of them replaced.
        Assert.Throws<FormatException>(() => Config.InitRemoteConfig("""{ "download_patch_url": true }"""));

        Assert.Equal(["A"], Config.DownloadPatchUrls);
        Assert.Equal("2", Config.TryGetRemoteCfg("force_version", true));
    }

    [Fact]
    public void Remote_lookups_log_a_missing_key_as_the_configuration_stands()
    {
        // Both lookups return empty text, so the log alone tells an unloaded configuration from a
        // loaded one without the key.
        Assert.Equal("", Config.TryGetRemoteCfg("force_version", true));
        Config.InitRemoteConfig("{}");
        Assert.Equal("", Config.TryGetRemoteCfg("force_version", true));

        Assert.Equal(["尝试获远端配置失败！未初始化！！ key:force_version", "找不到远端配置中 key:force_version"], Lines(LogType.Error));
    }

    [Fact]
    public void The_lookup_hook_sees_every_key_and_may_replace_its_value()
    {
        LoadClient("""{ "remote_url": "http://packed/c.dis" }""");
        // Installed after the load, so the replacement has to happen at lookup time and not while
        // the file is read.
        Config.CustomCfgProcesser = (key, value, isClient) => isClient && key == "remote_url" ? "http://run/c.dis" : value;

        Assert.Equal(["http://run/c.dis"], Config.GetRemoteUrls());
    }

    /// <summary>
    /// Empty lines are dropped before trimming. In the second case the line of one space isn't
    /// empty at that point, so it stays as an empty entry and, being last, becomes the newest
    /// version.
    /// </summary>
    public static TheoryData<string, string[], string> VersionLists => new()
    {
        { "1.0.0\r\n1.0.1\r\n", ["1.0.0", "1.0.1"], "1.0.1" },
        { "1.0.0\n \n", ["1.0.0", ""], "" },
        { "\n\n1.0.0\n\n1.0.2", ["1.0.0", "1.0.2"], "1.0.2" },
        { "1.0.0", ["1.0.0"], "1.0.0" },
    };

    [Theory]
    [MemberData(nameof(VersionLists))]
    public void The_version_list_is_split_into_trimmed_lines_without_empty_ones(string text, string[] expected, string newest)
    {
        Config.InitRemoteVersions(HotUpdateBoot.SplitVersionList(text));

        Assert.Equal(expected, Config.GetRemoteVersions());
        Assert.Equal(newest, Config.RemoteVersion);
    }

    [Fact]
    public void The_configuration_variant_of_the_version_order_refuses_different_part_counts()
    {
        // Parts compare as numbers: 10 is above 9, where plain text order would put 1.10 before
        // 1.9. Unequal part counts throw instead of being padded with zeros.
        Assert.Equal(1, Config.CompareVersion("1.10", "1.9"));
        var error = Assert.Throws<FormatException>(() => Config.CompareVersion("1.2", "1.2.0"));
        Assert.Equal("版本比较异常！版本格式不一致！！ v1:[1.2]  v2:[1.2.0]", error.Message);
    }

    [Fact]
    public void The_size_of_a_file_is_its_announced_length_and_minus_one_on_failure()
    {
        Server.Content.Put("/p.zip", new byte[1234]);

        Assert.Equal(1234, Config.GetFileSizeWithUrl(Server.UrlOf("/p.zip")));
        // Failure is tested both for a path the server doesn't hold and for a URL without a host.
        Assert.Equal(-1, Config.GetFileSizeWithUrl(Server.UrlOf("/missing.zip")));
        Assert.Equal(-1, Config.GetFileSizeWithUrl("/patch_1.0.0_1.0.1.zip"));
    }
}
