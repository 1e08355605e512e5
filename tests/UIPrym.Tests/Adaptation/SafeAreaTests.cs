/*
 * Checks how ScreenRelatedUIManager.GetSafeArea combines the platform's safe area, the screen
 * orientation and the settings row that matches the device model. Without settings or a matching
 * row the platform's area is returned; with a row the result is worked out from the full screen
 * and the row's limits. Other tests cover how rows are gathered into rectMap and how the settings
 * are loaded from a packed resource. Tests set the screen and the settings before they ask for the
 * area.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using UIPrym.Tests.Support;

namespace UIPrym.Tests.Adaptation;

/// <summary>The safe area of a 1000x2000 screen, with and without a row of the device table for the running model.</summary>
public sealed class SafeAreaTests() : UIPrymTest(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 2000, DeviceModel = "Test Phone" })
{
    // Row holds maxLimit and minLimit; null means that the settings have no row for the running
    // model.
    public sealed record Case(string Name, ScreenOrientation Orientation, (float Max, float Min)? Row, Rect Expected)
    {
        public override string ToString() => Name;
    }

    // An edge moves by half the limit times the screen's length on that axis: -0.1 takes 2000 *
    // 0.05 = 100 off the top, and -0.02 takes 20 off the bottom, leaving 2000 - 100 - 20 = 1880.
    // In landscape the width counts, so -0.1 takes 50.
    public static TheoryData<Case> Cases => new()
    {
        new("no row: the platform's area as it is", ScreenOrientation.Portrait, null, new Rect(10, 20, 980, 1900)),
        new("no row, landscape: unchanged too", ScreenOrientation.LandscapeRight, null, new Rect(10, 20, 980, 1900)),
        new("portrait: the top edge moves by maxLimit", ScreenOrientation.Portrait, (-0.1f, 0), new Rect(0, 0, 1000, 1900)),
        new("portrait: the bottom edge moves by minLimit", ScreenOrientation.Portrait, (-0.1f, -0.02f), new Rect(0, 20, 1000, 1880)),
        new("upside down: the notch is at the bottom", ScreenOrientation.PortraitUpsideDown, (-0.1f, 0), new Rect(0, 100, 1000, 1900)),
        new("landscape left: the notch is on the left", ScreenOrientation.LandscapeLeft, (-0.1f, 0), new Rect(50, 0, 950, 2000)),
        new("landscape right: the right edge moves in by 5 % of the width", ScreenOrientation.LandscapeRight, (-0.1f, 0), new Rect(0, 0, 950, 2000)),
        new("a zero row: the whole screen, whatever the platform says", ScreenOrientation.Portrait, (0, 0), new Rect(0, 0, 1000, 2000)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_safe_area_follows_the_orientation_and_the_device_row(Case c)
    {
        // This area is inset on all four sides, so a result that starts at 0 or spans the full
        // width shows that the platform's area was not used.
        Screen.SetSafeArea(new Rect(10, 20, 980, 1900));
        Screen.SetOrientation(c.Orientation);
        var settings = new SafeAreaAdapterSettings();
        // A row for another model is present in each case, so the cases without a row also prove
        // that a foreign row is not applied.
        settings.deviceToRectList.Add(new DeviceToRect { device = "other", deviceModel = ["Other Phone"], rect = new SafeAreaOffset { maxLimit = -0.3f } });
        // The pattern matches only when Row is not null, and then unpacks both limits.
        if (c.Row is var (max, min))
            settings.deviceToRectList.Add(new DeviceToRect { device = "test", deviceModel = ["Test Phone"], rect = new SafeAreaOffset { maxLimit = max, minLimit = min } });
        ScreenRelatedUIManager.Setting = settings;
        _ = ScreenRelatedUIManager.Instance;

        var area = ScreenRelatedUIManager.GetSafeArea();

        // The limits are floats such as -0.1f with no exact binary form, so the edges are rounded
        // before comparing.
        Assert.Equal((c.Expected.x, c.Expected.y, c.Expected.width, c.Expected.height), (Round(area.x), Round(area.y), Round(area.width), Round(area.height)));
    }

    [Fact]
    public void A_model_in_two_rows_keeps_the_first_and_rows_without_a_label_are_left_out()
    {
        var settings = new SafeAreaAdapterSettings();
        // The large limit would show up for model A if this row, which has no label, were not
        // skipped.
        settings.deviceToRectList.Add(new DeviceToRect { device = "", deviceModel = ["A"], rect = new SafeAreaOffset { maxLimit = -0.5f } });
        settings.deviceToRectList.Add(new DeviceToRect { device = "first", deviceModel = ["A", "B"], rect = new SafeAreaOffset { maxLimit = -0.1f } });
        settings.deviceToRectList.Add(new DeviceToRect { device = "second", deviceModel = ["B"], rect = new SafeAreaOffset { maxLimit = -0.2f } });

        Assert.Equal(new[] { -0.1f, -0.1f }, new[] { settings.rectMap["A"].maxLimit, settings.rectMap["B"].maxLimit });

        settings.deviceToRectList.Clear();
        // The map is built once and kept, so clearing the list changes nothing until
        // RefreshSetting rebuilds it. Code that edits the list after the first read must call it.
        Assert.Equal(2, settings.rectMap.Count);
        settings.RefreshSetting();
        Assert.Empty(settings.rectMap);
    }

    [Fact]
    public void The_packed_table_gives_the_desktop_the_whole_window()
    {
        string packed = Path.Combine(Path.GetTempPath(), $"kiln-safe-area-{Guid.NewGuid():N}");
        try
        {
            var resources = Path.Combine(packed, "Resources", "uiprym", "SafeArea");
            Directory.CreateDirectory(resources);
            File.Copy(Path.Combine(Repository.Root, "game", "resources", "uiprym", "SafeArea", "SafeAreaAdapterSettings.asset"),
                Path.Combine(resources, "SafeAreaAdapterSettings.asset"));
            // Starts the engine afresh with the packed folder as its resource source, replacing
            // the 1000x2000 screen from the constructor; the copied asset must be in place by
            // then.
            Kiln.Tests.Shared.FreshProcess.Reset(new EngineOptions { ScreenWidth = 960, ScreenHeight = 540, PackedPath = packed });
            // Smaller than the window on purpose: a result of 960x540 can then come only from a
            // table row, not from the platform's area.
            Screen.SetSafeArea(new Rect(0, 0, 900, 500));
            _ = ScreenRelatedUIManager.Instance;

            Assert.NotNull(ScreenRelatedUIManager.Setting);
            Assert.Equal(new Rect(0, 0, 960, 540), ScreenRelatedUIManager.GetSafeArea());
            Assert.True(ScreenRelatedUIManager.Setting!.rectMap.ContainsKey("Kiln Notch Simulator"));
        }
        finally
        {
            Directory.Delete(packed, recursive: true);
        }
    }

    [Fact]
    public void Without_the_resource_the_platforms_area_is_used_and_the_load_is_tried_again()
    {
        Screen.SetSafeArea(new Rect(0, 0, 1000, 1800));

        // A failed load gives null rather than an exception, and the null does not stick: settings
        // assigned afterwards are returned.
        Assert.Null(ScreenRelatedUIManager.Setting);
        Assert.Equal(new Rect(0, 0, 1000, 1800), ScreenRelatedUIManager.GetSafeArea());
        var settings = new SafeAreaAdapterSettings();
        ScreenRelatedUIManager.Setting = settings;
        Assert.Same(settings, ScreenRelatedUIManager.Setting);
    }
}
