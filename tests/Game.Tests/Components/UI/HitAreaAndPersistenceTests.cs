/*
 * Checks two small components in a running engine world: Empty4Raycast, an invisible graphic that
 * takes pointer hits and passes colour fades to another graphic, and DontDestroyOnLoad, which
 * carries its object over a scene load. Changes are made directly and Frame then lets the engine
 * process them before the results are read.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.Scenes;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Game.Tests.Components.UI;

public sealed class HitAreaAndPersistenceTests : GameWorldTest
{
    [Fact]
    public void The_invisible_area_draws_nothing_but_catches_ray_casts_and_hands_colour_transitions_on()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        new GameObject("events", typeof(EventSystem));
        var button = (RectTransform)new GameObject("button", typeof(RectTransform)).transform;
        button.SetParent(canvas.transform, false);
        button.sizeDelta = new Vector2(200, 100);
        var face = (RectTransform)new GameObject("face", typeof(RectTransform), typeof(Image)).transform;
        face.SetParent(button, false);
        var hitArea = button.gameObject.AddComponent<Empty4Raycast>();
        hitArea.ExteriorPerformer = face.GetComponent<Image>();
        var control = button.gameObject.AddComponent<Button>();
        // The button fades its target graphic, the hit area, which hands the fade on to the face
        // set as its performer.
        control.targetGraphic = hitArea;
        // With no fade duration the pressed colour is reached in full by the next frame, not
        // blended over several.
        control.colors = ColorBlock.defaultColorBlock with { pressedColor = new Color(1, 0, 0, 1), fadeDuration = 0 };
        Frame();

        Assert.Empty(hitArea.mesh.Indices);
        Assert.True(hitArea.Raycast(new Vector2(400, 300), null));
        control.OnPointerDown(new PointerEventData(EventSystem.current) { button = InputButton.Left });
        Frame();

        Assert.Equal(new Color(1, 0, 0, 1), face.GetComponent<Image>()!.fadeColor);
        // The hit area's own fade colour must stay untouched, since the transition belongs to the
        // performer.
        Assert.Equal(Color.white, hitArea.fadeColor);
    }

    [Fact]
    public void Without_a_performer_colour_transitions_are_ignored()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform), typeof(Canvas));
        // No ExteriorPerformer is set, so there is nothing to hand the fade to.
        var hitArea = canvas.AddComponent<Empty4Raycast>();

        hitArea.CrossFadeColor(new Color(0, 0, 1, 1), 0, true, true);
        Frame();

        Assert.Equal(Color.white, hitArea.fadeColor);
    }

    [Fact]
    public void An_object_with_the_persistence_component_survives_a_scene_reload()
    {
        GameObject? kept = null, dropped = null;
        SceneManager.RegisterScene(0, "Scene", () =>
        {
            // The callback runs on both loads but builds objects only on the first, so whatever is
            // alive after the second load has survived it.
            if (kept is not null) return;
            kept = new GameObject("kept", typeof(DontDestroyOnLoad));
            dropped = new GameObject("dropped");
        });
        SceneManager.LoadSceneNow(0);
        Frame();

        SceneManager.LoadSceneNow(0);
        Frame();

        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(dropped));
        Assert.Equal(SceneManager.PersistentScene, kept!.scene);
    }
}
