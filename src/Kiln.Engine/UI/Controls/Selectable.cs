/*
 * Reduces interactability, pointer flags and selection to one visual state and shows it on the
 * target graphic. Pointer and selection handlers update a flag and then re-evaluate, while
 * property setters go through OnSetProperty; both paths end in DoStateTransition. The event system
 * owns the selection, and hasSelection follows its select and deselect calls. OnEnabled lists the
 * control in UIRegistry and OnDisabled removes it and clears the flags, so a subclass overriding
 * either has to call the base.
 */
using KilnEngine.Rendering;
using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>
/// The base of controls: interactable or not (also through group faders above it), and a visual state
/// (normal, highlighted while the pointer is over it, pressed, selected, disabled) shown by tinting its target
/// graphic or swapping its sprite.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }

    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]

    private bool m_Interactable = true;
    /// <summary>
    /// The last answer from the group faders, kept so that IsInteractable need not search for them;
    /// OnEnabled and RefreshGroupState renew it.
    /// </summary>
    private bool _groupsAllowInteraction = true;
    [SerializedField]
    private Graphic? m_TargetGraphic;
    [SerializedField]
    private ColorBlock m_Colors = ColorBlock.defaultColorBlock;

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            // Gives up the selection, which a control that cannot be used should not hold. The
            // field is already false here, so the deselect handler that runs inside this call
            // evaluates to Disabled.
            if (!value && EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors { get => m_Colors; set { m_Colors = value; OnSetProperty(); } }
    public SpriteState spriteState;
    /// <summary>
    /// Reads as null once the graphic is destroyed, so callers need only a null check.
    /// </summary>
    public Graphic? targetGraphic { get => m_TargetGraphic is not null && EngineObject.IsAlive(m_TargetGraphic) ? m_TargetGraphic : null; set { m_TargetGraphic = value; OnSetProperty(); } }
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public static IReadOnlyCollection<Selectable> allSelectables => UIRegistry.Selectables;

    public virtual bool IsInteractable() => _groupsAllowInteraction && m_Interactable;

    /// <summary>
    /// The order decides when several conditions hold: a selected control under the pointer shows
    /// Pressed while held and Selected after release, not Highlighted. Disabled outranks them all.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void Select()
    {
        // SetSelectedGameObject logs an error when called from within a select or deselect
        // handler, so such a nested request is dropped quietly here.
        if (EventSystem.current is not { } es || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        // Selecting comes first: OnSelect runs inside this call and may show Selected, then the
        // flag below moves the state on to Pressed. The flag is set even when not interactable,
        // where Disabled still wins.
        if (IsInteractable() && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    protected void EvaluateAndTransitionToSelectionState()
    {
        // Handlers set their flags before this check, so an inactive control keeps track of them
        // and only the display is skipped.
        if (!IsActive()) return;
        DoStateTransition(currentSelectionState, false);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!EngineObject.IsAlive(gameObject) || !gameObject.activeInHierarchy) return;
        // Normal carries a null sprite, which under SpriteSwap overwrites the override left by the
        // previous state.
        var (tint, sprite) = state switch
        {
            SelectionState.Highlighted => (colors.highlightedColor, spriteState.highlightedSprite),
            SelectionState.Pressed => (colors.pressedColor, spriteState.pressedSprite),
            SelectionState.Selected => (colors.selectedColor, spriteState.selectedSprite),
            SelectionState.Disabled => (colors.disabledColor, spriteState.disabledSprite),
            _ => (colors.normalColor, (Sprite?)null),
        };
        switch (transition)
        {
            case Transition.ColorTint:
                targetGraphic?.CrossFadeColor(tint * colors.colorMultiplier, instant ? 0 : colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                if (image is { } img) img.overrideSprite = sprite;
                break;
        }
    }

    /// <summary>Re-reads the group faders above; a change of their interactability changes the state shown.</summary>
    internal void RefreshGroupState()
    {
        bool allow = CanvasGroup.AllowsInteraction(gameObject);
        // An unchanged answer stops here, so the running colour fade is not started again.
        if (allow == _groupsAllowInteraction) return;
        _groupsAllowInteraction = allow;
        OnSetProperty();
    }

    private void OnSetProperty()
    {
        if (!IsActive()) return;
        DoStateTransition(currentSelectionState, false);
    }

    protected override void OnCreated()
    {
        // Falls back to the first graphic on this object only when none was assigned.
        m_TargetGraphic ??= UIComponents.First<Graphic>(gameObject);
    }

    protected override void OnEnabled()
    {
        UIRegistry.EnsureWorld();
        UIRegistry.Selectables.Add(this);
        // The faders and the selection may have changed while this control was disabled. No select
        // event comes for an object that is already selected, so hasSelection is read from the
        // event system.
        _groupsAllowInteraction = CanvasGroup.AllowsInteraction(gameObject);
        if (EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) hasSelection = true;
        isPointerDown = false;
        // Instant, so that the control appears in its state instead of fading into it.
        DoStateTransition(currentSelectionState, true);
    }

    protected override void OnDisabled()
    {
        UIRegistry.Selectables.Remove(this);
        isPointerInside = isPointerDown = hasSelection = false;
        // Passes Normal directly, since currentSelectionState could still give Disabled.
        // DoStateTransition shows it only if the object is still active in the hierarchy.
        if (EngineObject.IsAlive(gameObject)) DoStateTransition(SelectionState.Normal, true);
    }
}
