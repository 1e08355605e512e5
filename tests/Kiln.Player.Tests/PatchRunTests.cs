using HotUpdate;
using Kiln.Player;
using Kiln.Player.Content;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Rendering;
using PRYMResource.Runtime;

namespace KilnPlayer.Tests;

/// <summary>The default run in this process: the boot brings the packed 1.0.0 to 1.0.2 through the sample's two patches.</summary>
[Collection(EngineCollection.Name)]
public sealed class PatchRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kiln-patch-run-" + Guid.NewGuid().ToString("N"));

    public PatchRunTests()
    {
        // A script engine left running by the test before, perhaps on another thread, would refuse this start.
        FreshProcess.Reset();
        HotUpdateConfig.ResetForTests();
        // The launcher reads the manifest when it starts the manager; one left running by another test would keep its old one.
        ResourceManager.ResetForTests();
    }

    public void Dispose()
    {
        FreshProcess.Reset();
        HotUpdateConfig.ResetForTests();
        ResourceManager.ResetForTests();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_loading_screen_moves_through_both_sample_patches_and_the_game_starts_on_the_newest_version()
    {
        string packed = PlayerPaths.Packed(null);
        Engine.Initialize(new EngineOptions { Clock = new ManualClock(), PackedPath = packed, DataPath = Path.GetDirectoryName(packed), PersistentDataPath = _data });
        using PackedGame? game = PackedGame.Start(new PlayerOptions(true, 1, null, _data), packed, out string? problem);
        Assert.True(game != null, problem);
        // A boot scene that names an asset of a bundle starts the resource manager for it, on the packed manifest,
        // before the patch step: as the player's scene asset source does when it builds such a scene.
        Assert.IsType<Sprite>(new SceneAssetSource().FindAsset("Assets/Media/Vale/Art/ember.png", typeof(Sprite)));
        Assert.True(ResourceManager.Inited());

        var frames = new List<(string Tip, string Percent, float Bar)>();
        for (int frame = 0; frame < 120 && GameObject.Find("GameBoot") == null; frame++)
        {
            Engine.Step(1f / 60f);
            SpinWait.SpinUntil(() => KilnEngine.Net.HttpRequest.InFlightCount == 0 && BackgroundWork.InFlightCount == 0, TimeSpan.FromSeconds(30));
            HotUpdateUI screen = HotUpdateUI.Instance!;
            frames.Add((screen.textLoadingTips!.text, screen.textLoadingProgress!.text, screen.sliderLoadingProgress!.value));
        }

        Assert.NotNull(GameObject.Find("GameBoot"));
        Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], File.ReadAllLines(Path.Combine(_data, "version.txt")));
        Assert.Equal("1.0.2", HotUpdateConfig.Instance.CurrentVersion);
        string Tips() => string.Join("\n", frames.Select(f => $"{f.Tip} | {f.Percent} | {f.Bar}").Distinct());

        // Each patch in turn: its download (with its size, rate and percentage), then its unpacking.
        int first = frames.FindIndex(f => f.Tip.StartsWith("下载补丁(1/2) 进度:(", StringComparison.Ordinal));
        int second = frames.FindIndex(f => f.Tip.StartsWith("下载补丁(2/2) 进度:(", StringComparison.Ordinal));
        int unpackFirst = frames.FindIndex(f => f.Tip == "解压补丁包:[1/2], 版本(1.0.1)");
        int unpackSecond = frames.FindIndex(f => f.Tip == "解压补丁包:[2/2], 版本(1.0.2)");
        // The step's last tip ("补丁更新完成") gives way to the game-boot load's within the same frame.
        int done = frames.FindIndex(f => f.Tip == "开始启动游戏...");
        Assert.True(first >= 0 && first < second && second < unpackFirst && unpackFirst < unpackSecond && unpackSecond < done, Tips());
        Assert.EndsWith("/秒", frames[first].Tip, StringComparison.Ordinal);
        Assert.Matches("^[0-9]{1,3}%$", frames[first].Percent);

        // The bar runs through the unpacking from 0 to the end, passing half way at the second patch.
        Assert.Equal(0f, frames[unpackFirst].Bar);
        Assert.Equal(0.5f, frames[unpackSecond].Bar);
        Assert.Equal(1f, frames[done].Bar);
        var bar = frames.Skip(unpackFirst).Take(done - unpackFirst + 1).Select(f => f.Bar).ToList();
        Assert.True(bar.Zip(bar.Skip(1)).All(p => p.Second >= p.First), Tips());

        // The bundle that 1.0.2 adds is the resource manager's to load, through the patched manifest, although the
        // manager had started on the packed one before the patch step.
        for (int frame = 0; frame < 3; frame++)
        {
            Engine.Step(1f / 60f);
        }
        Assert.True(ResourceManager.Inited());
        AssetRequest? lantern = ResourceManager.LoadAsset("Media/Patch/lantern.png", typeof(Sprite));
        Assert.True(lantern?.asset is Sprite, lantern?.Error ?? "the manifest does not list the lantern");
        var lanternSprite = (Sprite)lantern!.asset!;
        lantern.Release();

        // And the title draws it beside the ember in this very run.
        GameObject? shown = null;
        for (int frame = 0; frame < 240 && shown == null; frame++)
        {
            Engine.Step(1f / 60f);
            SpinWait.SpinUntil(() => KilnEngine.Net.HttpRequest.InFlightCount == 0 && BackgroundWork.InFlightCount == 0, TimeSpan.FromSeconds(30));
            shown = GameObject.Find("Title(Clone)/Lantern") ?? GameObject.Find("Lantern");
        }
        Assert.True(shown != null, "the title never hung the lantern");
        Assert.Same(lanternSprite, shown!.GetComponent<KilnEngine.UI.Image>()!.sprite);
        Engine.Step(1f / 60f);
        Assert.Contains(SceneRenderer.Frame.Items.ToArray(), item => ReferenceEquals(item.Texture, lanternSprite.texture));
    }
}
