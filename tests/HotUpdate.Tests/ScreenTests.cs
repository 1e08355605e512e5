/*
 * Builds the loading and configuration screens in code, drives them through their own methods, and
 * checks what the widgets, the live configuration and the stored preferences then hold.
 * BuildConfigScreen writes the packed client.json, loads it into HotUpdateConfig.Instance and only
 * then creates the rows, which Rows reads back by title. The singleton and Prefs carry state
 * between these steps, so a stored edit must be in place before BuildConfigScreen runs.
 */
using System.Text.Json.Nodes;
using KilnEngine;
using KilnEngine.UI;

namespace HotUpdate.Tests;

/// <summary>The loading screen's box, tips and slider, and the configuration screen's rows and edits.</summary>
public sealed class ScreenTests : BootTest
{
    private static HotUpdateUI.BtnData Button(string text, Action? callback = null, bool hide = true) =>
        new() { text = text, callback = callback, isHideOnClick = hide };

    /// <summary>
    /// The screen has two button texts, so the third button passed is dropped without an error.
    /// With one passed, the second button is switched off again.
    /// </summary>
    [Fact]
    public void A_box_shows_as_many_buttons_as_it_has_and_hides_the_rest()
    {
        var screen = BuildScreen();

        screen.ShowBox("提示", "three", [Button("a"), Button("b"), Button("c")]);
        Assert.Equal(["a", "b"], screen.MsgTextList.Select(t => t.text));
        Assert.All(screen.MsgBoxBtnList, b => Assert.True(b.gameObject.activeSelf));

        screen.ShowBox("提示", "one", [Button("only")]);
        Assert.True(screen.MsgBoxBtnList[0].gameObject.activeSelf);
        Assert.False(screen.MsgBoxBtnList[1].gameObject.activeSelf);
        Assert.Equal(("提示", "one"), (screen.MsgBoxTitle!.text, screen.MsgBoxCotnent!.text));
        Assert.True(screen.MsgBox!.activeSelf);
    }

    /// <summary>
    /// Callbacks given to ShowBox replace each other on the same button, while the persistent
    /// listener survives: after old and then keep, one click yields keep alone.
    /// </summary>
    [Fact]
    public void A_button_runs_only_its_own_latest_callback_and_hides_the_box_when_asked()
    {
        var screen = BuildScreen();
        var calls = new List<string>();
        screen.MsgBoxBtnList[0].onClick.AddPersistentListener(new PersistentCall(screen, nameof(HotUpdateUI.EnableMsgBox)));
        screen.ShowBox("t", "c", [Button("old", () => calls.Add("old"))]);
        screen.ShowBox("t", "c", [Button("keep", () => calls.Add("keep"), hide: false)]);

        screen.MsgBoxBtnList[0].onClick.Invoke();
        Assert.Equal(["keep"], calls);
        // The listener wired in the scene stays.
        Assert.Equal(1, screen.MsgBoxBtnList[0].onClick.GetPersistentEventCount());

        screen.ShowBox("t", "c", [Button("hide", () => calls.Add("hide"))]);
        screen.MsgBoxBtnList[0].onClick.Invoke();
        Assert.Equal(["keep", "hide"], calls);
        Assert.False(screen.MsgBox!.activeSelf);
    }

    [Fact]
    public void An_empty_list_of_buttons_shows_title_and_content_alone()
    {
        var screen = BuildScreen();

        screen.ShowBox("提示", "no buttons", []);

        Assert.True(screen.MsgBox!.activeSelf);
        Assert.All(screen.MsgBoxBtnList, b => Assert.False(b.gameObject.activeSelf));
    }

    /// <summary>
    /// The percentage is cut, not rounded: 0.999 gives 99% and 0.456 gives 45%, so a bar short of
    /// its end does not claim 100%.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(0.456f, "45%")]
    [InlineData(1f, "100%")]
    public void Loading_shows_the_whole_percentage_and_the_slider(float progress, string text)
    {
        var screen = BuildScreen();

        HotUpdateUI.SetLoading("加载中", progress);

        Assert.Equal(text, screen.textLoadingProgress!.text);
        Assert.Equal(progress, screen.sliderLoadingProgress!.value);
        Assert.StartsWith("加载中.", screen.textLoadingTips!.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// From 0.5 the slider has half a length to go, which is half a second at this speed, so about
    /// 30 steps are expected and one either way is allowed.
    /// </summary>
    [Fact]
    public void The_slider_runs_to_its_end_at_one_length_a_second()
    {
        var screen = BuildScreen();
        screen.SetSliderProgress(0.5f);
        var holder = new GameObject("Runner").AddComponent<HotUpdateConfigUI>();
        holder.StartRoutine(HotUpdateUI.StepToEnd());

        int frames = 0;
        while (screen.sliderLoadingProgress!.value < 1f && frames < 100)
        {
            Step();
            frames++;
        }

        Assert.InRange(frames, 29, 31);
        Assert.Equal("100%", screen.textLoadingProgress!.text);
    }

    /// <summary>
    /// Covers a screen not built yet and one already destroyed. The log is searched as well,
    /// because an exception that was caught and logged would not fail the test by itself.
    /// </summary>
    [Fact]
    public void Static_screen_calls_do_nothing_without_a_screen()
    {
        HotUpdateUI.MainSetTextTips("x");
        HotUpdateUI.SetActive(false);
        HotUpdateUI.SetLoading("x", 0.5f);

        var screen = BuildScreen();
        EngineObject.DestroyImmediate(screen.gameObject);
        HotUpdateUI.MainSetTextProgress("y");
        Assert.Empty(Lines(LogType.Exception));
    }

    /// <summary>
    /// The row template sits beside the content, not inside it, so Rows counts only the rows made
    /// from it. Its children must be named Title and InputField, as Rows looks them up by those
    /// names.
    /// </summary>
    private HotUpdateConfigUI BuildConfigScreen(string client)
    {
        WritePacked("client.json", client);
        HotUpdateConfig.Instance.InitConfig();
        BuildScreen();
        var root = new GameObject("ConfigScreen", typeof(RectTransform));
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(root.transform, false);
        var row = new GameObject("Row", typeof(RectTransform));
        row.transform.SetParent(root.transform, false);
        var title = new GameObject("Title", typeof(RectTransform));
        title.transform.SetParent(row.transform, false);
        title.AddComponent<Text>();
        var input = new GameObject("InputField", typeof(RectTransform));
        input.transform.SetParent(row.transform, false);
        input.AddComponent<InputField>();
        row.SetActive(false);
        var ui = root.AddComponent<HotUpdateConfigUI>();
        ui.rowPrefab = row;
        ui.contentTrans = content.transform;
        ui.ShowConfigs();
        Step();
        return ui;
    }

    /// <summary>
    /// Maps titles to inputs in child order. Nothing is removed from the dictionary, so its keys
    /// come out in that order and can be compared as a list; a repeated title would overwrite the
    /// earlier row.
    /// </summary>
    private static Dictionary<string, InputField> Rows(HotUpdateConfigUI ui)
    {
        var rows = new Dictionary<string, InputField>();
        for (int i = 0; i < ui.contentTrans!.childCount; i++)
        {
            var row = ui.contentTrans.GetChild(i);
            rows[row.Find("Title")!.gameObject.GetComponent<Text>()!.text] = row.Find("InputField")!.gameObject.GetComponent<InputField>()!;
        }
        return rows;
    }

    /// <summary>
    /// Only objects are opened up: b leads to b/c and then through d to b/d/e, while the array l
    /// stays one row showing its JSON. Booleans appear as .NET writes them, True and not true.
    /// </summary>
    [Fact]
    public void Nested_objects_become_rows_titled_by_their_key_paths_depth_first()
    {
        var ui = BuildConfigScreen("""{ "a": 1, "b": { "c": true, "d": { "e": "text" } }, "l": [1, 2] }""");

        var rows = Rows(ui);

        Assert.Equal(["a", "b/c", "b/d/e", "l"], rows.Keys);
        Assert.Equal(["1", "True", "text", "[1,2]"], rows.Values.Select(r => r.text));
        Assert.All(rows.Values, r => Assert.True(r.gameObject.activeInHierarchy));
    }

    /// <summary>
    /// Top-level edits stay in ui.configs before saving, so a is 2 there but still 1 in ClientCfg.
    /// Edits below b change the object ClientCfg holds as well, so they are live at once, even
    /// without SaveConfig.
    /// </summary>
    [Fact]
    public void An_edited_value_keeps_its_kind_and_nested_edits_reach_the_live_configuration_at_once()
    {
        var ui = BuildConfigScreen("""{ "a": 1, "enable": true, "b": { "c": false, "d": { "e": "text" } }, "l": [1] }""");
        var rows = Rows(ui);

        rows["a"].text = "2";
        rows["enable"].text = "False";
        rows["b/c"].text = "true";
        rows["b/d/e"].text = "new";
        rows["l"].text = "[1, 2]";

        Assert.Equal(2L, ui.configs["a"]);
        Assert.Equal(false, ui.configs["enable"]);
        Assert.IsType<JsonArray>(ui.configs["l"]);
        var live = HotUpdateConfig.Instance.ClientCfg!;
        Assert.Equal(1L, live["a"]);
        Assert.Equal("""{"c":true,"d":{"e":"new"}}""", ((JsonObject)live["b"]!).ToJsonString());
        Assert.True(ui.isDirty);

        ui.SaveConfig();

        Assert.False(ui.isDirty);
        Assert.Equal("""{"a":2,"enable":false,"b":{"c":true,"d":{"e":"new"}},"l":[1,2]}""", Prefs.GetString(HotUpdateConfig.CACHE_KEY));
        // Drops the loaded state so that InitConfig has to read again, which shows the saved
        // enable of false winning over the packed true.
        HotUpdateConfig.ResetForTests();
        HotUpdateConfig.Instance.InitConfig();
        Assert.Equal(false, HotUpdateConfig.Instance.TryGetClientCfg("enable", false));
    }

    /// <summary>
    /// The texts are a word for a boolean or a number, a number too large for a double, an object
    /// for an array and a number for a boolean. The check must come before the write, above all for
    /// b/c, because a nested edit lands directly in ClientCfg.
    /// </summary>
    [Theory]
    [InlineData("enable", "yes")]
    [InlineData("a", "two")]
    [InlineData("a", "1e999")]
    [InlineData("l", "{}")]
    [InlineData("b/c", "1")]
    public void A_typed_value_that_is_not_of_its_kind_is_refused_before_it_changes_anything(string row, string text)
    {
        var ui = BuildConfigScreen("""{ "a": 1, "enable": true, "b": { "c": false }, "l": [1] }""");

        Rows(ui)[row].text = text;

        Assert.False(ui.isDirty);
        Assert.Equal("""{"c":false}""", ((JsonObject)HotUpdateConfig.Instance.ClientCfg!["b"]!).ToJsonString());
        Assert.Equal([1L, true, 1L], new[] { ui.configs["a"], ui.configs["enable"], (long)((JsonArray)ui.configs["l"]!)[0]! });
        Assert.Contains(Lines(LogType.Warning), l => l.StartsWith("配置项 " + row + " 需要", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_with_edits_asks_first_and_leaving_without_edits_hides_the_screen()
    {
        var ui = BuildConfigScreen("""{ "a": "x" }""");
        Rows(ui)["a"].text = "y";

        ui.SaveQuit();
        Assert.True(ui.gameObject.activeSelf);
        Assert.Equal("存在改变了的配置，是否确定应用？", BoxContent);
        Assert.Equal(["确定", "取消"], Screen!.MsgTextList.Select(t => t.text));
        Screen.MsgBoxBtnList[0].onClick.Invoke();
        Assert.False(ui.isDirty);
        Assert.Equal("y", HotUpdateConfig.Instance.TryGetClientCfg("a", false));

        // The confirmed save cleared isDirty, so this second call has nothing to ask and hides the
        // screen.
        ui.SaveQuit();
        Assert.False(ui.gameObject.activeSelf);
    }

    [Fact]
    public void Resetting_drops_the_stored_edits_and_rebuilds_the_rows_from_the_package()
    {
        // Stored before BuildConfigScreen, whose InitConfig lets the stored text win: a starts as
        // edited, not packed.
        Prefs.SetString(HotUpdateConfig.CACHE_KEY, """{ "a": "edited" }""");
        var ui = BuildConfigScreen("""{ "a": "packed", "patch_public_key": "k" }""");
        Assert.Equal("edited", Rows(ui)["a"].text);

        ui.ResetConfig();
        Step();

        Assert.False(Prefs.HasKey(HotUpdateConfig.CACHE_KEY));
        // The packed patch_public_key gets no row, so a is the only title.
        Assert.Equal(["a"], Rows(ui).Keys);
        Assert.Equal("packed", Rows(ui)["a"].text);
    }
}
