/*
 * Checks which events the scene components send to the scripts, and with what values: position
 * changes, pause and focus, and taps on the minimap. The tests act on the engine, or call the
 * handler directly, and then read the name and value pairs gathered in _world.Events. Position
 * changes are looked for when a camera renders, so those tests need a camera and engine steps. The
 * other events are sent with no step at all.
 */
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;
using KilnEngine.UI.Events;
using toqn.api;
using ToQn.Runtime.Tests.Fakes;

namespace Game.Tests.Components;

/// <summary>What the scene components tell the scripts through the event bridge.</summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class SceneEventTests : IDisposable
{
    private readonly SceneTestWorld _world = new(1920, 1080);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_position_change_is_reported_at_the_first_render_and_then_only_after_a_move()
    {
        // Without a camera nothing renders, and no position would be reported.
        new GameObject("Camera").AddComponent<Camera>();
        var go = new GameObject("Hero");
        go.transform.position = new Vector3(1f, 2f, 0f);
        go.AddComponent<PositionChangeEvent>().event_name = "HeroMoved";
        Engine.Step(0.02f);
        Engine.Step(0.02f);
        // The float at 2 does change by 1e-6, but a difference this small is treated as no move.
        // Only the first render and the move to 1.5 are reported.
        go.transform.position = new Vector3(1f, 2f + 1e-6f, 0f);
        Engine.Step(0.02f);
        go.transform.position = new Vector3(1.5f, 2f, 0f);
        Engine.Step(0.02f);

        Assert.Equal(["HeroMoved", "HeroMoved"], _world.Events.Select(e => e.Name));
        Assert.Equal(FakeValue.Struct(ToQnValueType.Vector3, 1, 2, 0), _world.Events[0].Value);
        Assert.Equal(FakeValue.Struct(ToQnValueType.Vector3, 1.5, 2, 0), _world.Events[1].Value);
    }

    /// <summary>
    /// The lower depth makes First render before Second. The hero moves in between, so a single
    /// step reports two positions.
    /// </summary>
    [Fact]
    public void With_two_cameras_a_move_between_their_renders_is_reported_twice_and_a_disabled_one_is_silent()
    {
        var first = new GameObject("First").AddComponent<Camera>();
        var second = new GameObject("Second").AddComponent<Camera>();
        second.depth = 1;
        var go = new GameObject("Hero");
        var reporter = go.AddComponent<PositionChangeEvent>();
        reporter.event_name = "HeroMoved";
        first.gameObject.AddComponent<MoveOnRender>().Target = go.transform;
        Engine.Step(0.02f);
        Assert.Equal(2, _world.Events.Count);

        // MoveOnRender goes on moving the hero, so the unchanged count comes from the disabled
        // reporter and not from a hero at rest.
        reporter.enabled = false;
        Engine.Step(0.02f);
        Assert.Equal(2, _world.Events.Count);
    }

    [Fact]
    public void Pause_and_focus_reach_the_scripts_with_their_flags()
    {
        new GameObject("Events").AddComponent<GameEvent>();
        App.SetPaused(true);
        App.SetFocused(false);
        App.SetPaused(false);

        Assert.Equal(
            [("OnApplicationPause", FakeValue.Bool(true)), ("OnApplicationFocus", FakeValue.Bool(false)), ("OnApplicationPause", FakeValue.Bool(false))],
            _world.Events);
    }

    /// <summary>
    /// The image's centre is the screen's centre plus its anchored position: (960 + 832, 540 + 412)
    /// = (1792, 952). Less half of 256 on both axes, its lower left corner is (1664, 824), so a tap
    /// at (1700, 900) gives (36, 76).
    /// </summary>
    [Theory]
    [InlineData(1700f, 900f, 36f, 76f)]
    [InlineData(1664f, 824f, 0f, 0f)]
    [InlineData(1920f, 1080f, 256f, 256f)]
    public void A_minimap_tap_is_sent_as_its_offset_from_the_image_s_lower_left_corner(float x, float y, float dx, float dy)
    {
        var image = new GameObject("Minimap", typeof(RectTransform));
        var rect = (RectTransform)image.transform;
        rect.sizeDelta = new Vector2(256f, 256f);
        rect.anchoredPosition = new Vector2(832f, 412f);
        var click = image.AddComponent<MinimapClick>();
        click.OnPointerClick(new PointerEventData(null) { position = new Vector2(x, y) });

        var (name, value) = Assert.Single(_world.Events);
        Assert.Equal("MinimapClicked", name);
        Assert.Equal(FakeValue.Struct(ToQnValueType.Vector2, dx, dy), value);
    }

    /// <summary>Moves its target each time its own camera is about to render.</summary>
    private sealed class MoveOnRender : Behaviour
    {
        /// <summary>
        /// Must be set before the first step: the handler uses it without a null check.
        /// </summary>
        public Transform? Target { get; set; }

        void OnCameraRendering() => Target!.position += new Vector3(1f, 0f, 0f);
    }
}
