/*
 * Runs the boot scene through the headless loop, then examines the live screen objects that the
 * run leaves in the process-wide engine. Each test calls Run first, reads the screens through
 * their static instances, and may then press buttons and step more frames itself. Engine state is
 * reset before and after each test, and each has its own data folder, so no saved version or
 * setting carries over.
 */
using HotUpdate;
using Kiln.Player;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.UI;

namespace KilnPlayer.Tests;

/// <summary>The packed boot scene run headless in this process: its box, its texts and its configuration screen.</summary>
[Collection(EngineCollection.Name)]
public sealed class BootSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test an empty data
    /// folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kiln-boot-scene-" + Guid.NewGuid().ToString("N"));

    public BootSceneTests() => FreshProcess.Reset();

    public void Dispose()
    {
        // The engine is reset before the folder is deleted, so that the finished run is not still
        // using its files.
        FreshProcess.Reset();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Fails unless the loop exits with 0. The printed output is returned so that later assertions
    /// can show it as their failure message.
    /// </summary>
    private string Run(int frames, bool offline)
    {
        var output = new StringWriter();
        Assert.Equal(0, new HeadlessLoop(new PlayerOptions(true, frames, null, _data, Offline: offline), output).Run());
        return output.ToString();
    }

    private static T Find<T>(string path)
        where T : Component => GameObject.Find(path)!.GetComponent<T>()!;

    private static void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(1f / 60f);
            // Requests finish in real time, not in frames. Waiting for them after each step keeps
            // the outcome independent of network speed; the wait gives up after 60 seconds without
            // failing the test.
            SpinWait.SpinUntil(() => KilnEngine.Net.HttpRequest.InFlightCount == 0, TimeSpan.FromSeconds(60));
        }
    }

    [Fact]
    public void Offline_the_retry_box_says_what_failed_and_its_one_button_retries()
    {
        var output = Run(10, offline: true);

        var screen = HotUpdateUI.Instance!;
        Assert.True(screen.MsgBox!.activeSelf, output);
        Assert.Equal("提示", screen.MsgBoxTitle!.text);
        Assert.Equal("获取远端配置文件失败\n", screen.MsgBoxCotnent!.text);
        Assert.Equal("重试", screen.MsgTextList[0].text);
        Assert.False(screen.MsgBoxBtnList[1].gameObject.activeSelf);
        Assert.Equal("正在检查更新 Checking for updates", screen.textLoadingTips!.text);

        var runs = new List<string>();
        // The handler is added after the first run, so only the retry's entry into the first step
        // is counted.
        Log.MessageReceived += (message, _, _) => { if (message == "Enter Step Call:InitEnv") runs.Add(message); };
        screen.MsgBoxBtnList[0].onClick.Invoke();
        Step(3);
        // Exactly one entry means that the press restarted the chain once. Being still offline, it
        // fails again within the three frames and the box is back.
        Assert.Single(runs);
        Assert.True(screen.MsgBox.activeSelf);
    }

    [Fact]
    public void The_default_run_places_the_game_boot_object_whose_scripts_take_the_loading_screen_down()
    {
        var output = Run(120, offline: false);

        Assert.NotNull(GameObject.Find("GameBoot"));
        var screen = HotUpdateUI.Instance!;
        // The boot leaves its screen with the start tip and a full bar; the game's boot script takes it down.
        Assert.False(screen.gameObject.activeSelf, output);
        Assert.Equal(("开始启动游戏...", 1f), (screen.textLoadingTips!.text, screen.sliderLoadingProgress!.value));
        // The label is set before the chain runs: a first start shows the packed version.
        Assert.Equal("版本 1.0.0（安装包 1.0.0）", screen.transform.Find("Version")!.gameObject.GetComponent<Text>()!.text);
        Assert.False(screen.MsgBox!.activeSelf);
    }

    [Fact]
    public void The_settings_button_opens_the_configuration_screen_whose_saved_edits_keep_their_kinds()
    {
        Run(10, offline: true);
        var config = HotUpdateConfigUI.Instance!;
        Assert.False(config.gameObject.activeSelf);

        Find<Button>("Canvas/LoadingScreen/Settings").onClick.Invoke();
        Step(1);

        Assert.True(config.gameObject.activeSelf);
        // Rows are keyed by their title text; two rows with the same title would make ToDictionary
        // throw.
        var rows = Enumerable.Range(0, config.contentTrans!.childCount).Select(i => config.contentTrans.GetChild(i))
            .ToDictionary(r => r.Find("Title")!.gameObject.GetComponent<Text>()!.text, r => r.Find("InputField")!.gameObject.GetComponent<InputField>()!);
        // This also checks the order of the rows, since a dictionary that has had nothing removed
        // lists its keys as they were added.
        Assert.Equal(["enable", "remote_url", "enable_background_download", "channel"], rows.Keys);
        Assert.Equal("True", rows["enable"].text);
        rows["enable"].text = "False";

        // Leaving with an unsaved edit brings up a question. Button 0 confirms it, and Back is
        // pressed again before the screen is expected to be closed.
        Find<Button>("Canvas/ConfigScreen/Back").onClick.Invoke();
        var screen = HotUpdateUI.Instance!;
        Assert.Equal("存在改变了的配置，是否确定应用？", screen.MsgBoxCotnent!.text);
        screen.MsgBoxBtnList[0].onClick.Invoke();
        Find<Button>("Canvas/ConfigScreen/Back").onClick.Invoke();

        Assert.False(config.gameObject.activeSelf);
        // The field held the text "False", yet the saved JSON has a bare false: the edit was
        // turned back into a boolean and not stored as a string.
        Assert.Contains("\"enable\":false", Prefs.GetString(HotUpdateConfig.CACHE_KEY), StringComparison.Ordinal);
    }
}
