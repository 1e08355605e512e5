using KilnEngine;
using KilnEngine.UI.Events;

#pragma warning disable IDE1006 // the field keeps the name of the saved setting
/// <summary>Shows a hover background while the pointer is over its element; nothing when none is set.</summary>
public class NativeEventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? hoverBg;

    public virtual void OnPointerEnter(PointerEventData eventData) => SetHover(true);

    public virtual void OnPointerExit(PointerEventData eventData) => SetHover(false);

    void SetHover(bool shown)
    {
        if (EngineObject.IsAlive(hoverBg))
        {
            hoverBg.SetActive(shown);
        }
    }
}
#pragma warning restore IDE1006
