using KilnEngine;
using KilnEngine.UI;
using KilnEngine.UI.Events;

#pragma warning disable IDE1006 // the button keeps the names the templates and scripts use
/// <summary>
/// The toolkit's button plus press and release events, an optional shrink while pressed (to
/// <see cref="pushDownScale"/> of the size it had when created, by its size delta, so children anchored to
/// its edges follow) and the name of its click sound for the scripts.
/// </summary>
public class ButtonEx : Button
{
    public bool pushDownAnim;
    public float pushDownScale = 0.9f;
    public string? clickSound;

    [SerializedField]
    ButtonPointerDownEvent? _onDown = new();

    [SerializedField]
    ButtonPointerUpEvent? _onUp = new();

    Vector2 size;

    public ButtonPointerDownEvent? onDown
    {
        get => _onDown;
        set => _onDown = value;
    }

    public ButtonPointerUpEvent? onUp
    {
        get => _onUp;
        set => _onUp = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        _onDown?.Invoke(eventData);
        if (pushDownAnim)
        {
            rectTransform.sizeDelta = new Vector2(size.x * pushDownScale, size.y * pushDownScale);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        _onUp?.Invoke(eventData);
        if (pushDownAnim)
        {
            rectTransform.sizeDelta = size;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        size = rectTransform.sizeDelta;
    }

    /// <summary>Raised with the pointer record of a press.</summary>
    public class ButtonPointerDownEvent : Signal<PointerEventData>;

    /// <summary>Raised with the pointer record of a release.</summary>
    public class ButtonPointerUpEvent : Signal<PointerEventData>;
}
#pragma warning restore IDE1006
