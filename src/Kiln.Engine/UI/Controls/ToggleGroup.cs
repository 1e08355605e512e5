namespace KilnEngine.UI;

/// <summary>Keeps at most one of its toggles on; unless switching off is allowed, one stays on.</summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = [];

    public bool allowSwitchOff;

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    public bool ContainsToggle(Toggle toggle) => _toggles.Contains(toggle);

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle)) return;
        foreach (var other in _toggles.ToArray())
            if (other != toggle) other.Set(false, sendCallback);
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public Toggle? GetFirstActiveToggle() => ActiveToggles().FirstOrDefault();

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.Set(false, sendCallback);
        allowSwitchOff = old;
    }

    /// <summary>Without switching off, turns the first toggle on when none is.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].isOn = true;
        var on = ActiveToggles().ToList();
        if (on.Count > 1)
            foreach (var t in on.Skip(1)) t.SetIsOnWithoutNotify(false);
    }

    protected override void OnStart() => EnsureValidState();
}
