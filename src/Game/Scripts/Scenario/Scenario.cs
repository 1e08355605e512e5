using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Story;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the scripts' own names (DEFAULT_NPC, npcInfos, ...)
/// <summary>
/// A story scene's root: tells the scripts when its cut-scene starts from the beginning (true) and
/// when it stops (false), and answers who a speaker is.
/// </summary>
public sealed class Scenario : Behaviour
{
    /// <summary>Who a speaker is: name, title and portrait.</summary>
    public sealed class NpcInfo
    {
        public string name = "";
        public string title = "";
        public Sprite? head;
    }

    /// <summary>Raised with true when the cut-scene starts from its beginning, with false when it stops.</summary>
    public sealed class ScenarioEvent : Signal<bool>;

    /// <summary>The speaker shown for an id the table does not know; the scripts may change or replace it.</summary>
    public static NpcInfo DEFAULT_NPC = NewDefaultSpeaker();

    internal static NpcInfo NewDefaultSpeaker() => new() { name = "???", title = "?????" };

    private TimelineDirector? _director;
    private readonly ScenarioEvent scenarioEvent = new();

    /// <summary>The speakers by id. Nothing in the host fills it.</summary>
    [SerializedField] internal Dictionary<string, NpcInfo> npcInfos = [];

    public ScenarioEvent OnScenario => scenarioEvent;

    public NpcInfo GetNpcInfo(string id) => npcInfos.TryGetValue(id, out var info) ? info : DEFAULT_NPC;

    /// <summary>Every unfinished dialogue window under the scene moves on one line.</summary>
    internal void DebugClickTalk()
    {
        foreach (var window in GetComponentsInChildren<ScenarioTalkWindow>())
        {
            if (!window.IsFinished)
            {
                window.NextTalk();
            }
        }
    }

    void OnCreated()
    {
        _director = GetComponent<TimelineDirector>();
        if (_director is null)
        {
            return;
        }
        _director.played += OnPlayed;
        _director.stopped += OnStopped;
    }

    void OnDestroyed()
    {
        if (_director is not null)
        {
            _director.played -= OnPlayed;
            _director.stopped -= OnStopped;
        }
    }

    // A resume from later on is a play too; only a start from the beginning counts.
    private void OnPlayed(TimelineDirector director)
    {
        if (director.time == 0)
        {
            scenarioEvent.Invoke(true);
        }
    }

    private void OnStopped(TimelineDirector director) => scenarioEvent.Invoke(false);
}
#pragma warning restore IDE1006
