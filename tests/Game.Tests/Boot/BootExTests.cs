/*
 * Runs the boot controller against a throwaway package folder and a throwaway writable folder,
 * then checks the files, labels and log lines it leaves. The constructor lays down a complete
 * package with hot update off, and a test changes only the part it is about. The usual path is
 * BuildScreen, StartBoot, then RunUntil, which steps frames until a condition holds. Files already
 * in the writable folder decide whether the start counts as a first one, a repeat or a package
 * change, so they must be written before StartBoot. Static boot state is reset before and after
 * each test.
 */
using System.IO.Compression;
using System.Text;
using HotUpdate;
using HotUpdateEx;
using KilnEngine;
using KilnEngine.Net;
using KilnEngine.UI;

namespace Game.Tests.Boot;

/// <summary>The game's boot controller: the game settings, the package check and the version label.</summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class BootExTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the GUID gives every test a
    /// folder of its own, which Dispose can delete whole.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kiln-bootex-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Guarded by locking the list itself, both in the log handler and in Lines, because messages
    /// may arrive from another thread.
    /// </summary>
    private readonly List<(LogType Type, string Message)> _logged = [];

    public BootExTests()
    {
        Directory.CreateDirectory(Packed);
        Engine.ResetForTests(new EngineOptions { PackedPath = Packed, PersistentDataPath = Data, DataPath = _root });
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            lock (_logged)
            {
                _logged.Add((type, message));
            }
        };
        // These three keep static state, so they are cleared here and again in Dispose. Otherwise
        // a test would start with the settings or boot progress of the one before.
        HotUpdateConfig.ResetForTests();
        HotUpdateBoot.ResetForTests();
        GameSettings.ResetForTests();
        // The default package has id guid-1 and a single version line. Tests that compare ids or
        // version labels rely on these two values.
        Pack("guid-1", "1.0.0", ("boot.qn", "print(1)"), ("engine/util/update_mgr.qn", "mgr 1"));
        // With hot update off, the boot goes from the package check straight to loading the game
        // boot bundle, so no test needs a server.
        WritePacked("Resources/game_settings.json", """{ "EnableHotUpdate": false }""");
        WritePacked("client.json", "{}");
        WritePacked("build_info.txt", "build-1");
        WritePacked("Bundle/assets_media_prefabs_gameboot.prefab.kiln3d", GameBootBundle());
    }

    private string Packed => Path.Combine(_root, "packed");

    /// <summary>
    /// The constructor does not create this folder. A test that writes nothing here therefore
    /// exercises a first start.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        HotUpdateConfig.ResetForTests();
        HotUpdateBoot.ResetForTests();
        GameSettings.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Returns a copy made under the lock, so an assertion can enumerate it while more messages are
    /// being logged.
    /// </summary>
    private List<string> Lines(LogType type)
    {
        lock (_logged)
        {
            return [.. _logged.Where(l => l.Type == type).Select(l => l.Message)];
        }
    }

    private void WritePacked(string relative, string text) => WritePacked(relative, Encoding.UTF8.GetBytes(text));

    private void WritePacked(string relative, byte[] bytes)
    {
        string path = Path.Combine(Packed, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private void WriteData(string relative, string text)
    {
        string path = Path.Combine(Data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private string ReadData(string relative) => File.ReadAllText(Path.Combine(Data, relative));

    /// <summary>
    /// Accepts a file or a folder, so a false result for "Bundle" means the whole folder is gone
    /// and not just one file in it.
    /// </summary>
    private bool DataHas(string relative) => File.Exists(Path.Combine(Data, relative)) || Directory.Exists(Path.Combine(Data, relative));

    /// <summary>A package: its id, its version lines, its scripts in "QN/build.zip" and the script version.</summary>
    private void Pack(string guid, string versions, params (string Path, string Text)[] scripts)
    {
        // The package version is the last line of the list: "1.0.0\n1.0.1" gives 1.0.1. In this
        // raw string the doubled braces insert values and the single ones are plain JSON.
        WritePacked("packInfo.json", $$"""{ "guid": "{{guid}}", "version": "{{versions.Split('\n')[^1]}}" }""");
        WritePacked("version.txt", versions);
        WritePacked("QN/qn_version.txt", versions.Split('\n')[^1]);
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so this block must close before the
        // buffer is read. leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, text) in scripts)
            {
                // Disposed at the end of each pass, since an archive in create mode allows only
                // one open entry at a time.
                using var writer = new StreamWriter(zip.CreateEntry(path).Open());
                writer.Write(text);
            }
        }
        WritePacked("QN/build.zip", buffer.ToArray());
    }

    private static byte[] GameBootBundle()
    {
        var writer = new BundleWriter("assets_media_prefabs_gameboot.prefab.kiln3d");
        writer.Add(HotUpdateBoot.GameBootAsset, AssetKind.Template, Encoding.UTF8.GetBytes("""{ "root": { "name": "Template" } }"""));
        return writer.ToArray(new byte[12]);
    }

    /// <summary>
    /// Wires the loading screen by hand and returns the version label separately, because that
    /// label belongs to the boot component and is passed to StartBoot.
    /// </summary>
    private (HotUpdateUI Screen, Text Label) BuildScreen()
    {
        var root = new GameObject("LoadingScreen", typeof(RectTransform));
        var screen = root.AddComponent<HotUpdateUI>();
        Text NewText(string name, GameObject parent)
        {
            var child = new GameObject(name, typeof(RectTransform));
            child.transform.SetParent(parent.transform, false);
            return child.AddComponent<Text>();
        }
        screen.textLoadingTips = NewText("Tips", root);
        screen.textLoadingProgress = NewText("Percent", root);
        var slider = new GameObject("Progress", typeof(RectTransform));
        slider.transform.SetParent(root.transform, false);
        screen.sliderLoadingProgress = slider.AddComponent<Slider>();
        var box = new GameObject("MsgBox", typeof(RectTransform));
        box.transform.SetParent(root.transform, false);
        screen.MsgBox = box;
        screen.MsgBoxCotnent = NewText("Content", box);
        var button = new GameObject("Button0", typeof(RectTransform));
        button.transform.SetParent(box.transform, false);
        // The button list and the label list run in parallel: index 0 in both is the same button,
        // which the retry tests read and click.
        screen.MsgBoxBtnList.Add(button.AddComponent<Button>());
        screen.MsgTextList.Add(NewText("Label", button));
        // Starts hidden, so the box turning active can serve as the signal that the boot reported
        // a failure.
        box.SetActive(false);
        return (screen, NewText("Version", root));
    }

    /// <summary>
    /// The label and format are assigned while the object is inactive, so they are in place when
    /// the boot component comes alive. In the format, {0} is the first version line and {1} the
    /// last.
    /// </summary>
    private HotUpdateBootEx StartBoot(Text label, string format = "v{1} ({0})")
    {
        var go = new GameObject("Boot");
        go.SetActive(false);
        var boot = go.AddComponent<HotUpdateBootEx>();
        boot.Version = label;
        boot.VersionFormat = format;
        go.SetActive(true);
        return boot;
    }

    /// <summary>
    /// Steps frames of a sixtieth of a second until the condition holds, then asserts it, so a
    /// timeout fails the test instead of passing unnoticed.
    /// </summary>
    private static void RunUntil(Func<bool> done)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Engine.Step(1f / 60f);
            // Lets pending requests finish between frames, so slow input and output does not use
            // up simulated time. This wait has its own limit of 60 seconds, so a request that
            // never ends also ends the outer loop.
            SpinWait.SpinUntil(() => HttpRequest.InFlightCount == 0, TimeSpan.FromSeconds(60));
        }
        Assert.True(done(), "the condition was never met");
    }

    [Fact]
    public void A_first_start_fills_the_writable_folder_from_the_package_and_without_hot_update_goes_straight_to_the_game_boot_load()
    {
        var (screen, label) = BuildScreen();
        var boot = StartBoot(label);

        RunUntil(() => boot.m_GameBoot != null);

        // Archive entries are unpacked below QN with their relative paths kept, including nested
        // folders.
        Assert.Equal("print(1)", ReadData("QN/boot.qn"));
        Assert.Equal("mgr 1", ReadData("QN/engine/util/update_mgr.qn"));
        Assert.True(DataHas("QN/build.zip"));
        Assert.Equal("1.0.0", ReadData("version.txt"));
        Assert.Contains("guid-1", ReadData("packInfo.json"), StringComparison.Ordinal);
        Assert.Equal("v1.0.0 (1.0.0)", label.text);
        // No configuration, patch, hotfix, assemblies or deployment: the game-boot load alone.
        Assert.DoesNotContain(Lines(LogType.Info), l => l.StartsWith("Enter Step Call:", StringComparison.Ordinal));
        Assert.True(screen.gameObject.activeSelf);
        Assert.Equal("开始启动游戏...", screen.textLoadingTips!.text);
        // This log line marks the branch that installs the package. The test for an unchanged
        // package asserts that it is absent.
        Assert.Contains("清空整体环境.", Lines(LogType.Info));
    }

    [Fact]
    public void The_same_package_again_only_compares_the_ids_and_leaves_patched_files()
    {
        // The recorded id equals the packaged one. The script text below differs from the packaged
        // "print(1)", so an unwanted copy would show up.
        WriteData("packInfo.json", """{ "guid": "guid-1", "version": "1.0.0" }""");
        WriteData("QN/boot.qn", "patched");
        WriteData("Bundle/a.kiln3d", "patched bundle");
        var (_, label) = BuildScreen();
        var boot = StartBoot(label);

        RunUntil(() => boot.m_GameBoot != null);

        Assert.Equal("patched", ReadData("QN/boot.qn"));
        Assert.True(DataHas("Bundle/a.kiln3d"));
        Assert.Contains("原有Pack启动", Lines(LogType.Info));
        Assert.Contains(Lines(LogType.Info), l => l.StartsWith("strPerApkInfoContent = ", StringComparison.Ordinal));
        Assert.DoesNotContain("清空整体环境.", Lines(LogType.Info));
    }

    /// <summary>
    /// A different id, a record without an id and a record that is not JSON must all count as
    /// another package.
    /// </summary>
    [Theory]
    [InlineData("""{ "guid": "guid-0", "version": "0.9.0" }""")]
    [InlineData("""{ "version": "0.9.0" }""")]
    [InlineData("not json")]
    public void Another_package_over_an_older_one_drops_the_patched_scripts_bundles_and_manifest(string recorded)
    {
        WriteData("packInfo.json", recorded);
        WriteData("QN/old.qn", "old");
        WriteData("Bundle/a.kiln3d", "old bundle");
        WriteData("assets_manifest.json", "{}");
        WriteData("version.txt", "0.9.0\n0.9.1");
        // Outside the check's targets: the build id, the code assemblies, the saved hotfix scripts and the downloads.
        string[] kept = ["build_info.txt", "DLL/Game.dll.bytes", "Hotfix/1_0_2/QN/boot.qn", "Download/patch_1.0.0_1.0.1.zip"];
        // The record sits beside a saved hotfix script that is kept. Only this file may disappear
        // from the folder.
        WriteData("Hotfix/1_0_2/hotfix.json", """{ "boot.qn": "http://127.0.0.1:1/boot.qn" }""");
        foreach (string file in kept)
        {
            // The build id is written with the packaged value, so it matches the package. For the
            // other files only their presence is checked.
            WriteData(file, file == "build_info.txt" ? "build-1" : "kept");
        }
        var (_, label) = BuildScreen();
        var boot = StartBoot(label);

        RunUntil(() => boot.m_GameBoot != null);

        Assert.All(kept, file => Assert.True(DataHas(file), file));
        // The hotfixed scripts went with the old ones: their record goes too, so the hotfix step fetches them again.
        Assert.False(DataHas("Hotfix/1_0_2/hotfix.json"));
        Assert.False(DataHas("QN/old.qn"));
        Assert.False(DataHas("Bundle"));
        Assert.False(DataHas("assets_manifest.json"));
        // The two recorded lines are replaced by the package's single one, not extended by it.
        Assert.Equal("1.0.0", ReadData("version.txt"));
        Assert.Contains("guid-1", ReadData("packInfo.json"), StringComparison.Ordinal);
        Assert.Equal("print(1)", ReadData("QN/boot.qn"));
    }

    [Fact]
    public void A_script_archive_that_fails_to_unpack_leaves_no_package_id_so_the_next_start_copies_again()
    {
        WritePacked("QN/build.zip", "not an archive");
        var (_, label) = BuildScreen();
        var boot = StartBoot(label);
        RunUntil(() => boot.m_GameBoot != null);

        // The missing id file is what makes the next start install again. If it were written
        // despite the failed unpacking, the broken scripts would be taken as current.
        Assert.False(DataHas("packInfo.json"));
        Assert.False(DataHas("version.txt"));
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("脚本包解压失败，下次启动重新安装：", StringComparison.Ordinal));

        // The new script text proves that the second archive was unpacked.
        Pack("guid-1", "1.0.0", ("boot.qn", "print(2)"));
        boot.ResetGame();
        // m_GameBoot was already set by the first run, so the wait watches for the id file, which
        // was just asserted to be absent.
        RunUntil(() => DataHas("packInfo.json"));
        Assert.Equal("print(2)", ReadData("QN/boot.qn"));
    }

    /// <summary>
    /// The second row has blanks around its last line, which must be trimmed: " 1.0.2 " appears as
    /// v1.0.2, with the first line, 1.0.0, in the brackets.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "v1.0.0 (1.0.0)")]
    [InlineData("1.0.0\n1.0.1\n 1.0.2 ", "v1.0.2 (1.0.0)")]
    public void The_version_label_shows_the_first_and_last_version_lines(string writableVersions, string label)
    {
        // Recording the packaged id keeps the version file written below. With another id the
        // package check would replace it, and the second row would show 1.0.0 twice.
        WriteData("packInfo.json", """{ "guid": "guid-1" }""");
        WriteData("version.txt", writableVersions);
        var (_, text) = BuildScreen();
        var boot = StartBoot(text);

        RunUntil(() => boot.m_GameBoot != null);

        Assert.Equal(label, text.text);
    }

    [Fact]
    public void A_version_file_without_lines_shows_the_version_error_on_the_label()
    {
        // The writable folder is empty, so this empty file is the one the label is built from. The
        // error text replaces the whole label, yet the boot still reaches the game boot load.
        WritePacked("version.txt", "");
        var (_, text) = BuildScreen();
        var boot = StartBoot(text);

        RunUntil(() => boot.m_GameBoot != null);

        Assert.Equal("版本异常，无法解析版本", text.text);
    }

    [Fact]
    public void Settings_without_the_switch_turn_hot_update_off()
    {
        WritePacked("Resources/game_settings.json", "{}");
        // Called directly, without a boot object. The packaged folder was already given to the
        // engine in the constructor.
        GameSettings.Instance.Init();

        Assert.False(GameSettings.Instance.config!.EnableHotUpdate);
    }

    [Fact]
    public void Unreadable_game_settings_are_shown_in_the_retry_box()
    {
        WritePacked("Resources/game_settings.json", "{ nope");
        var (screen, label) = BuildScreen();
        var boot = StartBoot(label);

        RunUntil(() => screen.MsgBox!.activeSelf);

        // The message names the failing step in square brackets, and the file name must also
        // appear so the cause can be found.
        Assert.StartsWith("启动步骤[Startup]异常：", boot.m_ErrorMessage, StringComparison.Ordinal);
        Assert.Contains("game_settings", boot.m_ErrorMessage, StringComparison.Ordinal);
        Assert.Equal("重试", screen.MsgTextList[0].text);
    }

    [Fact]
    public void Without_hot_update_a_game_boot_bundle_that_does_not_load_leaves_a_retry_box_with_its_reason()
    {
        // Removes only the bundle, so the package check still succeeds and the failure comes from
        // the load itself.
        File.Delete(Path.Combine(Packed, "Bundle/assets_media_prefabs_gameboot.prefab.kiln3d"));
        var (screen, label) = BuildScreen();
        var boot = StartBoot(label);

        RunUntil(() => screen.MsgBox!.activeSelf);

        Assert.Equal(HotUpdateBoot.GameBootFailedMessage + "GameBoot load bundle failed", screen.MsgBoxCotnent!.text);
        Assert.True(screen.gameObject.activeSelf);

        // The bundle must be back before the click, because the retry loads it again and would
        // otherwise fail the same way.
        WritePacked("Bundle/assets_media_prefabs_gameboot.prefab.kiln3d", GameBootBundle());
        screen.MsgBoxBtnList[0].onClick.Invoke();
        RunUntil(() => boot.m_GameBoot != null);
    }
}
