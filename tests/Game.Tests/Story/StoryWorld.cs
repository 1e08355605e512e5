/*
 * Builds the scene that the story tests share and exposes its parts. Both object trees are put
 * together while inactive and switched on at the end, so start-up code on their components finds
 * the references already set. The engine world underneath is made first and its disposal ends the
 * whole scene.
 */
using Game.Tests.Components;
using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.Story;
using KilnEngine.UI;

namespace Game.Tests.Story;

/// <summary>A story root (director and scenario) with a dialogue window under it and one story character.</summary>
internal sealed class StoryWorld : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this world exists before the first
    /// game object is made.
    /// </summary>
    private readonly SceneTestWorld _world = new();

    public StoryWorld()
    {
        var root = new GameObject("Story");
        root.SetActive(false);
        Director = root.AddComponent<TimelineDirector>();
        // Leaves the start of playback to the test.
        Director.playOnStart = false;
        Scenario = root.AddComponent<Scenario>();
        var window = new GameObject("Talk", typeof(RectTransform));
        // The window sits under the scenario's object, which is how it comes by its speakers; a
        // window elsewhere knows only the default one.
        window.transform.SetParent(root.transform);
        Window = window.AddComponent<ScenarioTalkWindow>();
        Window.director = Director;
        // This is the window's own text field for the speaker, not the name of its object.
        Window.name = Text(window, "Name");
        Window.title = Text(window, "Title");
        Window.content = Text(window, "Content");
        Window.icon = new GameObject("Icon", typeof(RectTransform)).AddComponent<Image>();
        Button = new GameObject("Next", typeof(RectTransform)).AddComponent<Button>();
        Window.talkButton = Button;
        root.SetActive(true);

        var actor = new GameObject("Guide");
        actor.SetActive(false);
        Animator = actor.AddComponent<Animator>();
        // The controller has parameters only, no states; the tests read these by name, so the
        // spelling must match what the character sets.
        Animator.controller = new AnimatorController { name = "guide" }
            .AddParameter("State", AnimatorParameterType.Int)
            .AddParameter("SkillId", AnimatorParameterType.Int)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("ChangeState", AnimatorParameterType.Trigger);
        Actor = actor.AddComponent<NpcActor>();
        Actor.animator = Animator;
        actor.SetActive(true);
    }

    public StringWriter Log => _world.Log;
    public TimelineDirector Director { get; }
    public Scenario Scenario { get; }
    public ScenarioTalkWindow Window { get; }
    public Button Button { get; }
    public Animator Animator { get; }
    public NpcActor Actor { get; }

    /// <summary>
    /// The speaker is "guide" for all lines, and no such entry is registered here, so they show the
    /// default speaker.
    /// </summary>
    public static List<ScenarioTalkWindow.Talk> Lines(params string[] texts) =>
        [.. texts.Select(t => new ScenarioTalkWindow.Talk { npc = "guide", text = t })];

    public void Dispose() => _world.Dispose();

    private static Text Text(GameObject parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform);
        return go.AddComponent<Text>();
    }
}
