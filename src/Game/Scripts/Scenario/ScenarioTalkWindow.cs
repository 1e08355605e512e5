using KilnEngine;
using KilnEngine.Story;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the scripts' own names (curTalk, getTalkCount, ...)
/// <summary>
/// The story's dialogue window: shows one line at a time with its speaker, pausing the cut-scene
/// until the player taps; after the last line it hides itself and the cut-scene goes on.
/// </summary>
public sealed class ScenarioTalkWindow : Behaviour
{
    /// <summary>One line: the speaker's id and what is said.</summary>
    public sealed class Talk
    {
        public string npc = "";
        public string text = "";
    }

    public List<Talk> talks = [];

    /// <summary>The index of the timeline clip whose dialogue is shown, −1 for none.</summary>
    public int CurInput = -1;
    public Button? talkButton;
    public TimelineDirector? director;
    public Image? icon;
    public Text? name;
    public Text? title;
    public Text? content;
    public int curTalk;
    public bool finished;

    private Scenario? _scenario;
    private bool _talked;

    public Scenario? Scenario => _scenario ??= GetComponentInParent<Scenario>(includeInactive: true);

    public bool IsFinished => finished;

    /// <summary>Whether a dialogue was ever started here; until then the window is free for one.</summary>
    internal bool HasTalked => _talked;

    public Scenario.NpcInfo GetNpcInfo(string id) => Scenario?.GetNpcInfo(id) ?? global::Scenario.DEFAULT_NPC;

    /// <summary>Shows the list (itself, not a copy) from its first line.</summary>
    public void StartTalk(List<Talk> talks)
    {
        this.talks = talks;
        _talked = true;
        finished = false;
        SetTalk(0);
    }

    public void SetTalk(int curTalk)
    {
        if (finished)
        {
            return;
        }
        this.curTalk = curTalk;
        if (curTalk >= talks.Count)
        {
            FinishTalk();
            return;
        }
        ShowTalk();
        var talk = talks[curTalk];
        if (content is not null) { content.text = talk.text; }
        var speaker = GetNpcInfo(talk.npc);
        if (name is not null) { name.text = speaker.name; }
        if (title is not null) { title.text = speaker.title; }
        if (icon is not null) { icon.sprite = speaker.head; }
    }

    /// <summary>The next line, or the end; a finished dialogue is finished again.</summary>
    public void NextTalk()
    {
        curTalk++;
        if (curTalk < talks.Count)
        {
            SetTalk(curTalk);
        }
        else
        {
            FinishTalk();
        }
    }

    public void OnClickTalk() => NextTalk();

    public int getTalkCount() => talks.Count;

    public void FinishTalk()
    {
        Log.Warning("FinishTalk", this);
        finished = true;
        HideTalk();
    }

    public void ShowTalk()
    {
        director?.Pause();
        gameObject.SetActive(true);
    }

    public void HideTalk()
    {
        director?.Resume();
        gameObject.SetActive(false);
    }

    void OnCreated()
    {
        CurInput = -1;
        talkButton?.onClick.AddListener(OnClickTalk);
        _scenario = GetComponentInParent<Scenario>(includeInactive: true);
    }
}
#pragma warning restore IDE1006
