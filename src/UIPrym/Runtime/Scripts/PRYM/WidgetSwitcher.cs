using KilnEngine;

namespace UIPrym;

/// <summary>Shows exactly one child of its element, chosen by index.</summary>
public class WidgetSwitcher : Behaviour
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public int widgetIndex;
#pragma warning restore IDE1006

    public int WidgetIndex
    {
        get => widgetIndex;
        set
        {
            widgetIndex = value;
            Refresh();
        }
    }

    /// <summary>An index past the children changes nothing; a negative one hides them all.</summary>
    private void Refresh()
    {
        if (widgetIndex >= transform.childCount) return;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(i == widgetIndex);
    }

    private void OnEditorValidate() => Refresh();
}
