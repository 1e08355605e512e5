/*
 * Checks the screen and device values, the limits on time settings, the order of phases within a
 * frame, and the layer names. Tests that need other start values reset the world with their own
 * options; the rest use the world the base class prepares.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Runtime;

public sealed class ScreenAndTimeTests : EngineTest
{
    [Fact]
    public void The_screen_reports_the_window_and_the_safe_area_can_be_overridden()
    {
        FreshProcess.Reset(new EngineOptions { ScreenWidth = 800, ScreenHeight = 1200, ScreenDpi = 160f, DeviceModel = "Test Phone" });
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.Equal(new Rect(0f, 0f, 800f, 1200f), Screen.safeArea);
        Assert.Equal(160f, Screen.dpi);
        Assert.Equal("Test Phone", Device.model);

        Screen.SetSafeArea(new Rect(0f, 40f, 800f, 1100f));
        Assert.Equal(new Rect(0f, 40f, 800f, 1100f), Screen.safeArea);
        Screen.SetSize(1920, 1080);
        // The orientation follows from the size: 800 by 1200 is portrait, 1920 by 1080 is
        // landscape.
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        // Null removes the override, and the safe area is again the full window at its current
        // size.
        Screen.SetSafeArea(null);
        Assert.Equal(new Rect(0f, 0f, 1920f, 1080f), Screen.safeArea);
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetSize(0, 10));
    }

    [Fact]
    public void Bad_frame_deltas_and_settings_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Step(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Step(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = 0f);
        // Refused steps must not count as frames.
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void Stepping_from_inside_a_frame_is_refused_and_logged()
    {
        var errors = new List<string>();
        Log.MessageReceived += (message, _, _) => errors.Add(message);
        new GameObject("a").AddComponent<Reentrant>();
        Engine.Step(0.02f);
        // The exception from the inner step is logged, not passed on to the caller of the outer
        // one, so the frame finishes and the second step works too.
        Assert.Contains(errors, e => e.Contains("from inside a frame"));
        Engine.Step(0.02f);
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void Phase_handlers_run_in_frame_order()
    {
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            Engine.AddPhaseHandler(phase, () => Journal.Add(phase.ToString()));
        }

        new GameObject("a").AddComponent<Recorder>();
        // Drops what the recorder wrote when it was added, leaving only the entries of the one
        // frame.
        Journal.Clear();
        Engine.Step(0.02f);
        Assert.Equal(
            ["FrameStart", "a:Start", "a:FixedStep", "AfterFixedStep", "a:Update", "AfterUpdate", "a:LateUpdate", "BeforeRender", "Render", "FrameEnd"],
            Journal);
    }

    [Fact]
    public void Layers_have_names_and_masks()
    {
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal("Default", Layers.LayerToName(0));
        Layers.SetName(8, "Fog");
        // Bits 5 and 8 give 32 + 256 = 288; the unknown name adds no bit and raises no error.
        Assert.Equal((1 << 5) | (1 << 8), Layers.GetMask("UI", "Fog", "nothing"));
        // Layers are bits of a 32-bit mask, so 31 is the last one.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("a").layer = 32);
        FreshProcess.Reset();
        Assert.Equal(-1, Layers.NameToLayer("Fog"));
    }

    private sealed class Reentrant : Behaviour
    {
        private void OnUpdate() => Engine.Step(0.02f);
    }
}
