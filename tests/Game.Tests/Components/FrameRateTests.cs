/*
 * Checks FrameFixer, which doubles the target frame rate when frames keep coming at half of it,
 * and QualitySetter, which ties two dropdowns and a text to the frame rate and vertical sync. The
 * Frames helper feeds the engine steps of a chosen length, so a slow device is simulated without
 * waiting. Panel builds the settings panel with its references filled in before activation. The
 * tests work on the static Time settings and set the target before the component is created.
 */
using Game;
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class FrameRateTests : IDisposable
{
    private readonly SceneTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_device_stuck_at_half_the_rate_gets_it_doubled_and_loses_the_doubling_when_even_that_is_too_slow()
    {
        Time.targetFrameRate = 60;
        var fixer = new GameObject("Fixer").AddComponent<FrameFixer>();
        // A hundred slow frames are still tolerated; the next one acts. Thirty frames per second
        // is half of 60, so the target becomes 120 and the count starts again from zero.
        Frames(100, 30);
        Assert.Equal((60, 100), (Time.targetFrameRate, fixer.wrongFrameCount));
        Frames(1, 30);
        Assert.Equal((120, 120, 0), (Time.targetFrameRate, fixer.DoubledFrame, fixer.wrongFrameCount));
        Assert.Contains("[Warning] 检测到异常帧率减半，尝试调整目标帧率", _world.Log.ToString(), StringComparison.Ordinal);

        // At least 40% of 120 on six frames: the counters start over.
        Frames(3, 20);
        Frames(5, 60);
        Assert.Equal((3, 5), (fixer.wrongFrameCount, fixer.correctFrameCount));
        Frames(1, 60);
        Assert.Equal((0, 0), (fixer.wrongFrameCount, fixer.correctFrameCount));

        // Thirty is below 48, which is 40% of 120, so these frames count as wrong. The 101st takes
        // the doubling back and restores 60.
        Frames(101, 30);
        Assert.Equal((60, 0), (Time.targetFrameRate, fixer.DoubledFrame));
    }

    [Fact]
    public void A_rate_changed_by_someone_else_after_doubling_ends_the_watch_over_it()
    {
        Time.targetFrameRate = 30;
        var fixer = new GameObject("Fixer").AddComponent<FrameFixer>();
        Frames(101, 15);
        Assert.Equal(60, fixer.DoubledFrame);
        // The target no longer equals DoubledFrame. One frame is enough to clear both counters and
        // the doubled value, and the foreign 45 is kept instead of being set back to 30.
        Time.targetFrameRate = 45;
        Frames(1, 10);
        Assert.Equal((0, 0, 0, 45), (fixer.DoubledFrame, fixer.wrongFrameCount, fixer.correctFrameCount, Time.targetFrameRate));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void No_target_rate_means_nothing_to_watch(int target)
    {
        Time.targetFrameRate = target;
        var fixer = new GameObject("Fixer").AddComponent<FrameFixer>();
        Frames(200, 30);
        Assert.Equal((0, 0, target), (fixer.wrongFrameCount, fixer.DoubledFrame, Time.targetFrameRate));
    }

    /// <summary>
    /// Ten frames per second is far below half of 60, so it does not count as a halved rate: a
    /// single such frame throws away the 50 already counted.
    /// </summary>
    [Fact]
    public void Very_slow_frames_start_the_count_over()
    {
        Time.targetFrameRate = 60;
        var fixer = new GameObject("Fixer").AddComponent<FrameFixer>();
        Frames(50, 30);
        Frames(1, 10);
        Assert.Equal(0, fixer.wrongFrameCount);
    }

    /// <summary>
    /// With choices of 30, 60 and 120, a target of 59 gives index 0, while 60 and 90 give index 1.
    /// A target of -1 gives the last choice.
    /// </summary>
    [Theory]
    [InlineData(90, 1)]
    [InlineData(30, 0)]
    [InlineData(59, 0)]
    [InlineData(60, 1)]
    [InlineData(200, 2)]
    [InlineData(-1, 2)]
    public void The_frame_choice_is_the_highest_not_above_the_target(int target, int choice)
    {
        Time.targetFrameRate = target;
        var (setter, frames, _, _) = Panel();
        Assert.Equal(["低刷新率（30）", "中刷新率（60）", "高刷新率（120）"], frames.options.Select(o => o.text));
        Assert.Equal(choice, frames.value);
        // Filling the dropdown must not write back: a target of 90 shows as the choice 60 but
        // stays 90.
        Assert.Equal(target, Time.targetFrameRate);
        Assert.NotNull(setter);
    }

    [Fact]
    public void Choosing_in_the_panel_sets_the_rate_and_vertical_sync_and_the_text_shows_the_rate_in_effect()
    {
        Time.targetFrameRate = 60;
        Time.vSyncCount = 1;
        var (_, frames, vSync, tip) = Panel();
        Assert.Equal(["关闭", "开启"], vSync.options.Select(o => o.text));
        Assert.Equal(1, vSync.value);

        frames.value = 0;
        vSync.value = 0;
        Engine.Step(0.02f);
        Assert.Equal((30, 0, "30"), (Time.targetFrameRate, Time.vSyncCount, tip.text));

        // With sync on at 120 the sync count becomes 2, not 1, and the text shows 60 instead of
        // the target.
        frames.value = 2;
        vSync.value = 1;
        Engine.Step(0.02f);
        Assert.Equal((120, 2, "60"), (Time.targetFrameRate, Time.vSyncCount, tip.text));
    }

    /// <summary>
    /// The panel object stays inactive until its three references are assigned, so the setter finds
    /// them when it is activated.
    /// </summary>
    private static (QualitySetter Setter, Dropdown Frames, Dropdown VSync, Text Tip) Panel()
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        go.SetActive(false);
        var frames = new GameObject("Frames", typeof(RectTransform)).AddComponent<Dropdown>();
        var vSync = new GameObject("VSync", typeof(RectTransform)).AddComponent<Dropdown>();
        var tip = new GameObject("Tip", typeof(RectTransform)).AddComponent<Text>();
        var setter = go.AddComponent<QualitySetter>();
        setter.frameDropdown = frames;
        setter.vSyncDropdown = vSync;
        setter.currRateTip = tip;
        go.SetActive(true);
        return (setter, frames, vSync, tip);
    }

    /// <summary>
    /// The step length is the frame time: 30 frames per second means steps of 1/30 second.
    /// </summary>
    private static void Frames(int count, int framesPerSecond)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step(1f / framesPerSecond);
        }
    }
}
