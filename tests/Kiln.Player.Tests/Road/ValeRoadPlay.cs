using System.Text.Json;
using KilnEngine;
using KilnEngine.Tiles;

namespace KilnPlayer.Tests.Road;

/// <summary>
/// The main road of "Ember Vale" as one fixed sequence of input over a few thousand frames, each step checked in the
/// scripts' report and in the engine's scene. <see cref="Moment"/> hears the name of each step's moment to be
/// photographed (a windowed run draws the frame then). Screen points: 960x540, y up; map cell (x, y) is the world
/// square from (x, y) to (x + 1, y + 1).
/// </summary>
internal sealed class ValeRoadPlay(ValeRoad road)
{
    // Where the screens put their controls (game/templates/vale/ui), in screen pixels.
    public static readonly Vector2 StartButton = new(480, 152);
    public static readonly Vector2 BagButton = new(873, 170);
    public static readonly Vector2 QuestButton = new(873, 118);
    public static readonly Vector2 SettingsButton = new(873, 66);
    public static readonly Vector2 MinimapLowerLeft = new(754, 382);
    public static readonly Vector2 BagClose = new(766, 459);
    public static readonly Vector2 BagFirstRow = new(310, 404);
    public static readonly Vector2 SettingsClose = new(676, 419);
    public static readonly Vector2 MinimapToggle = new(588, 364);
    public static readonly Vector2 TalkWindow = new(480, 90);

    public Action<string>? Moment { get; set; }

    public JsonElement Report { get; private set; }

    private JsonElement Read() => Report = road.Report();

    private string Why() => road.Explain(Report);

    private static (float X, float Y) Xy(JsonElement report, string name) =>
        (report.GetProperty(name)[0].GetSingle(), report.GetProperty(name)[1].GetSingle());

    private (float X, float Y) Hero() => Xy(Read(), "hero");

    private void Tap(Vector2 at) => road.Tap(at.x, at.y);

    /// <summary>The first run from an empty data folder, up to quitting the game.</summary>
    public void FirstRun()
    {
        Boot();
        Title();
        Map();
        Keys();
        TapToWalk();
        DragToWalk();
        Fog();
        Minimap();
        Bag();
        Quest();
        Settings();
        Festival();
        Keeping();
        road.Quit();
    }

    /// <summary>A start on the data folder the first run left: nothing to download, and the hero where it stood.</summary>
    public void SecondStart((float X, float Y) kept)
    {
        road.StepTo(150);
        Assert.True(Read().GetProperty("state").GetString() == "title", Why());
        Assert.True(Report.GetProperty("resumed").GetBoolean(), Why());
        road.Press(KeyCode.Return);
        road.Step(2);
        road.Release(KeyCode.Return);
        road.Step(20);
        Assert.True(Read().GetProperty("state").GetString() == "map", Why());
        var hero = Xy(Report, "hero");
        Assert.True(Math.Abs(hero.X - kept.X) < 0.01f && Math.Abs(hero.Y - kept.Y) < 0.01f, Why());
        // The explored ground and the settings came back too.
        Assert.True(Report.GetProperty("explored").GetInt32() > 200, Why());
        Assert.Equal(6.5f, Report.GetProperty("speed").GetSingle(), 1);
        Assert.Equal(1, Report.GetProperty("quest_state").GetInt32());
    }

    private void Boot()
    {
        // The loading screen's tips and bar as they change from frame to frame.
        var tips = new List<string>();
        var progress = new List<float>();
        road.AfterFrame = _ =>
        {
            var screen = HotUpdate.HotUpdateUI.Instance;
            if (screen?.textLoadingTips?.text is { Length: > 0 } tip && (tips.Count == 0 || tips[^1] != tip))
            {
                tips.Add(tip);
            }
            progress.Add(screen?.sliderLoadingProgress?.value ?? 0);
        };
        road.Step(20);
        Moment?.Invoke("boot-progress");
        road.StepTo(150);
        road.AfterFrame = null;
        Assert.True(Read().GetProperty("state").GetString() == "title", Why());
        Assert.False(Report.GetProperty("resumed").GetBoolean(), Why());
        Assert.Contains(tips, t => t.StartsWith("下载补丁", StringComparison.Ordinal));
        Assert.Equal("开始启动游戏...", tips[^1]);
        Assert.Equal(1f, progress.Max());
    }

    private void Title()
    {
        // Patch 1.0.1 changed the script that sizes the title's ember: two and a half times 40 pixels.
        Assert.Equal(new Vector2(100, 100), ((RectTransform)GameObject.Find("Vale UI/Normal/Title/Ember")!.transform).sizeDelta);
        // The title covers the screen, so the boot's loading screen, which the boot leaves for the game, is put away.
        Assert.False(HotUpdate.HotUpdateUI.Instance!.gameObject.activeSelf);
        Moment?.Invoke("title");
        Tap(StartButton);
        road.Step(20);
        Assert.True(Read().GetProperty("state").GetString() == "map", Why());
    }

    private void Map()
    {
        Assert.Equal((10.5f, 14.5f), Xy(Report, "hero"));
        Assert.Equal(48, Report.GetProperty("rows").GetInt32());
        Assert.Equal(200, Report.GetProperty("flowers").GetInt32());
        var map = GameObject.Find("World/Grid/Map")!.GetComponent<Tilemap>()!;
        Assert.Equal(new CellBounds(Vector3Int.zero, new Vector3Int(64, 48, 1)), map.cellBounds);
        Assert.Equal(64 * 48, map.GetUsedTilesCount());
        int solid = Enumerable.Range(0, 64 * 48).Count(i => map.GetColliderType(new Vector3Int(i % 64, i / 64, 0)) != TileColliderType.None);
        Assert.Equal(Report.GetProperty("walls").GetInt32() + Report.GetProperty("water").GetInt32(), solid);
        Assert.Equal("Assets/Media/Vale/Art/water.tile.json", map.GetTile(new Vector3Int(7, 13, 0))!.Name);
        Assert.True(64 * 48 - solid > 0);
        // The minimap shows what its camera renders.
        var minimap = GameObject.Find("Vale UI/Normal/Hud/Minimap")!.GetComponent<KilnEngine.UI.RawImage>()!;
        Assert.NotNull(minimap.texture);
        Assert.Same(GameObject.Find("World/Minimap Camera")!.GetComponent<KilnEngine.Rendering.Camera>()!.targetTexture, minimap.texture);
    }

    private void Keys()
    {
        // Right along row 14 until the wall of the house at x = 18 stops the hero (its body is 0.7 wide).
        road.Hold(KeyCode.RightArrow, 150);
        var hero = Hero();
        Assert.True(hero.X > 17.5f && hero.X < 17.7f && Math.Abs(hero.Y - 14.5f) < 0.05f, Why());
        // Down to the road (rows 9 and 10), then left along it.
        road.Hold(KeyCode.DownArrow, 45);
        road.Hold(KeyCode.LeftArrow, 40);
        hero = Hero();
        Assert.True(hero.Y < 11f && hero.X < 15f, Why());
    }

    private void TapToWalk()
    {
        // A tap on the road three cells right of the hero and one down: the hero walks its route there.
        var before = Hero();
        var camera = Xy(Report, "camera");
        var goal = (X: before.X + 3, Y: before.Y - 1);
        var screen = new Vector2(480 + (goal.X - camera.X) * 45, 270 + (goal.Y - camera.Y) * 45);
        Tap(screen);
        road.Step(120);
        var hero = Hero();
        Assert.True(Report.GetProperty("taps").GetInt32() == 1, Why());
        Assert.True(Math.Floor(hero.X) == Math.Floor(goal.X) && Math.Floor(hero.Y) == Math.Floor(goal.Y), Why());
        Assert.False(Report.GetProperty("walking").GetBoolean(), Why());
    }

    private void DragToWalk()
    {
        // A drag from the screen's middle to the right: the hero follows the finger east along the road.
        var before = Hero();
        road.Drag(new Vector2(480, 270), new Vector2(700, 270), 20, 40);
        var hero = Hero();
        Assert.True(Report.GetProperty("drags").GetInt32() == 1, Why());
        Assert.True(hero.X > before.X + 3, Why());
    }

    private void Fog()
    {
        road.Step(30);
        int explored = Read().GetProperty("explored").GetInt32();
        // The revealer sees 6 cells around the hero; walking has cleared much more than one circle of it.
        Assert.True(explored > 200 && explored < 64 * 48 / 2, Why());
        var fog = GameObject.Find("World/Fog")!.GetComponent<PRYM.FogOfWar.FOWSystem>()!;
        // The worker's last step may lag behind the frames on a loaded machine: one step now sees where the hero is.
        fog.RenderImmediately();
        var cell = Xy(Report, "cell");
        Assert.True(fog.IsVisible((int)cell.X, (int)cell.Y), Why());
        Assert.True(fog.IsExplored(10, 14) && !fog.IsVisible(10, 14), "the start stays explored and dim");
        Assert.False(fog.IsExplored(60, 46));
        Moment?.Invoke("map");
    }

    private void Minimap()
    {
        // A tap on the minimap at a third of its width and height: the camera travels to that part of the map.
        Tap(MinimapLowerLeft + new Vector2(64, 48));
        road.Step(90);
        var camera = Xy(Read(), "camera");
        Assert.True(Report.GetProperty("traveling").GetBoolean(), Why());
        Assert.True(Math.Abs(camera.X - 21.33f) < 0.5f && Math.Abs(camera.Y - 16f) < 0.5f, Why());
        // Walking brings the camera back to the hero.
        road.Hold(KeyCode.LeftArrow, 10);
        road.Step(90);
        var hero = Hero();
        camera = Xy(Report, "camera");
        Assert.False(Report.GetProperty("traveling").GetBoolean(), Why());
        Assert.True(Math.Abs(camera.X - hero.X) < 0.3f && Math.Abs(camera.Y - hero.Y) < 0.3f, Why());
    }

    private void Bag()
    {
        Tap(BagButton);
        road.Step(10);
        Assert.True(Read().GetProperty("bag_open").GetBoolean(), Why());
        Assert.Equal(200, Report.GetProperty("bag_items").GetInt32());
        var shown = Report.GetProperty("bag_shown").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        // The list's 360 px show six or seven rows of 52 px and 4 apart: only those are made.
        Assert.True(shown.Length is >= 6 and <= 8 && shown[0] == 0, Why());
        Assert.True(Report.GetProperty("bag_rows_made").GetInt32() <= 9, Why());
        Tap(BagFirstRow + new Vector2(0, -56));
        road.Step(2);
        Assert.True(Read().GetProperty("bag_chosen").GetInt32() == 1, Why());
        Moment?.Invoke("bag");
        // Wheel down to the far end of the list: later entries are shown in the same few rows.
        road.Wheel(310, 280, -3, 60);
        road.Step(10);
        shown = Read().GetProperty("bag_shown").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.True(shown.Contains(199) && shown.Length <= 8, Why());
        Assert.True(Report.GetProperty("bag_rows_made").GetInt32() <= 9, Why());
        Tap(BagClose);
        road.Step(2);
        Assert.False(Read().GetProperty("bag_open").GetBoolean(), Why());
    }

    private void Quest()
    {
        int stones = Report.GetProperty("ember_stones").GetInt32();
        Tap(QuestButton);
        // The elder walks up for 2 s, then the first line shows and the story waits for the player.
        road.Step(150);
        Assert.True(Read().GetProperty("quest_running").GetBoolean(), Why());
        var window = GameObject.Find("Quest/Dialogue/Talk Window")!;
        Assert.True(window.activeSelf, Why());
        Assert.Equal("老村长 · Elder Rowan", window.transform.Find("Name")!.gameObject.GetComponent<KilnEngine.UI.Text>()!.text);
        Moment?.Invoke("dialogue");
        // Five lines in three turns; between turns the story plays on (up to a second and a half) to the next one.
        var speakers = new List<string>();
        for (int line = 0; line < 5; line++)
        {
            speakers.Add(window.activeSelf ? window.transform.Find("Name")!.gameObject.GetComponent<KilnEngine.UI.Text>()!.text : "(none)");
            Tap(TalkWindow);
            road.Step(100);
        }
        Assert.Equal(["老村长 · Elder Rowan", "老村长 · Elder Rowan", "旅人 · Wayfarer", "老村长 · Elder Rowan", "老村长 · Elder Rowan"], speakers);
        road.Step(120);
        Read();
        Assert.True(Report.GetProperty("quest_finished").GetBoolean(), Why());
        Assert.Equal(["elder", "wayfarer", "elder"], Report.GetProperty("quest_turns").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(stones + 1, Report.GetProperty("ember_stones").GetInt32());
        Assert.Equal(1, Report.GetProperty("quest_state").GetInt32());
        Assert.Null(GameObject.Find("Quest/Dialogue"));
    }

    private void Settings()
    {
        Tap(SettingsButton);
        road.Step(5);
        Assert.True(Read().GetProperty("settings_open").GetBoolean(), Why());
        Moment?.Invoke("settings");
        Tap(MinimapToggle);
        road.Step(2);
        Assert.False(Read().GetProperty("settings").GetProperty("minimap").GetBoolean(), Why());
        Assert.False(Report.GetProperty("minimap_shown").GetBoolean(), Why());
        Assert.Equal(0, Prefs.GetInt("vale.settings.minimap", 1));
        // The speed slider, 200 px from 2 to 8: a press at three quarters sets 6.5.
        Tap(new Vector2(572, 232));
        road.Step(2);
        Assert.Equal(6.5f, Read().GetProperty("speed").GetSingle(), 1);
        Assert.Equal(6.5f, Prefs.GetFloat("vale.settings.speed", 0), 1);
        Tap(MinimapToggle);
        road.Step(2);
        Assert.True(Read().GetProperty("minimap_shown").GetBoolean(), Why());
        Tap(SettingsClose);
        road.Step(2);
        Assert.False(Read().GetProperty("settings_open").GetBoolean(), Why());
    }

    private void Festival()
    {
        // The count-down runs while the player walks; at zero the festival begins.
        var left = Read().GetProperty("festival_left").GetSingle();
        Assert.True(left > 0 && !Report.GetProperty("festival_begun").GetBoolean(), Why());
        road.Step((int)(left * 60) + 30);
        Assert.True(Read().GetProperty("festival_begun").GetBoolean(), Why());
        var clock = GameObject.Find("Vale UI/Normal/Hud/Festival/Time")!.GetComponent<KilnEngine.UI.Text>()!;
        Assert.Equal("00:00", clock.text);
    }

    private void Keeping()
    {
        // The hero's place is kept every few seconds and when the application pauses.
        int saves = Read().GetProperty("saves").GetInt32();
        road.Hold(KeyCode.UpArrow, 20);
        App.SetPaused(true);
        road.Step();
        App.SetPaused(false);
        var hero = Hero();
        Assert.True(Report.GetProperty("saves").GetInt32() > saves, Why());
        Assert.Equal(hero.X, Prefs.GetFloat("vale.hero.x", 0), 2);
        Assert.Equal(hero.Y, Prefs.GetFloat("vale.hero.y", 0), 2);
    }
}
