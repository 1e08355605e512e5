using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>An on/off control: a click flips it (within the rules of its group); its graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    public class ToggleEvent : Signal<bool>;

    private bool _isOn;
    private ToggleGroup? _group;

    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;
    public Graphic? graphic { get; set; }
    public ToggleEvent onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => _group is not null && EngineObject.IsAlive(_group) ? _group : null;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null && IsActive())
            {
                value.RegisterToggle(this);
                if (_isOn) value.NotifyToggleOn(this);
            }
            PlayEffect(true);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        bool previous = _isOn;
        _isOn = value;
        if (group is { } g && g.IsActive() && IsActive())
        {
            if (_isOn || (!g.AnyTogglesOn() && !g.allowSwitchOff))
            {
                _isOn = true;
                g.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (sendCallback && previous != _isOn) onValueChanged?.Invoke(_isOn);
    }

    private void PlayEffect(bool instant) =>
        graphic?.CrossFadeAlpha(_isOn ? 1 : 0, instant ? 0 : 0.1f, true);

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
            if (_isOn) g.NotifyToggleOn(this, false);
        }
        PlayEffect(true);
    }

    protected override void OnDisabled()
    {
        _group?.UnregisterToggle(this);
        base.OnDisabled();
    }
}
