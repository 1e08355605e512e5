/*
 * Holds an on/off flag, fades a graphic to match and cooperates with an optional ToggleGroup.
 * Clicks and submits reach Set through isOn; Set stores the flag first and then tells the group,
 * which calls Set(false) on the other toggles. The early return for an unchanged flag ends that
 * exchange. OnEnabled joins the group and OnDisabled leaves it.
 */
using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>An on/off control: a click flips it (within the rules of its group); its graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    [Serializable]
    public class ToggleEvent : Signal<bool>;

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]

    private bool m_IsOn;
    [SerializedField]
    private ToggleGroup? m_Group;

    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();

    public ToggleGroup? group
    {
        get => m_Group is not null && EngineObject.IsAlive(m_Group) ? m_Group : null;
        set
        {
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            // An inactive toggle only remembers the group; OnEnabled registers it later.
            if (value is not null && IsActive())
            {
                value.RegisterToggle(this);
                if (m_IsOn) value.NotifyToggleOn(this);
            }
            PlayEffect(true);
        }
    }

    public bool isOn { get => m_IsOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        bool previous = m_IsOn;
        m_IsOn = value;
        if (group is { } g && g.IsActive() && IsActive())
        {
            // The flag already has its new value, so AnyTogglesOn sees the result. Switching off
            // the last toggle puts it back on unless the group allows none, whereas one switched
            // off by another's turning on stays off, as that other already counts.
            if (m_IsOn || (!g.AnyTogglesOn() && !g.allowSwitchOff))
            {
                m_IsOn = true;
                g.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        // A refused switch-off ends with the flag it began with, so no event is raised.
        if (sendCallback && previous != m_IsOn) onValueChanged?.Invoke(m_IsOn);
    }

    private void PlayEffect(bool instant) =>
        graphic?.CrossFadeAlpha(m_IsOn ? 1 : 0, instant ? 0 : 0.1f, true);

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (group is { } g)
        {
            g.RegisterToggle(this);
            // Enabling turns the other toggles off without raising their events.
            if (m_IsOn) g.NotifyToggleOn(this, false);
        }
        PlayEffect(true);
    }

    protected override void OnDisabled()
    {
        m_Group?.UnregisterToggle(this);
        base.OnDisabled();
    }
}
