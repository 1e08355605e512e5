using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>A selectable that raises <see cref="onClick"/> on a click (or submit) while active and interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Made only by adding the component to a scene object.</summary>
    protected Button()
    {
    }

    [Serializable]
    public class ButtonClickedEvent : Signal;

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick?.Invoke();
    }
}
