using KilnEngine;

namespace UIPrym;

/// <summary>
/// A UI element that follows the screen's size and safe area: while enabled it is registered with the manager,
/// which tells it of every change. One inside another steps aside, so only the outermost adapts.
/// </summary>
public abstract class ScreenRelatedUI : Behaviour
{
    /// <summary>The safe area <paramref name="r"/> (pixels from the bottom left) on a screen of the given size.</summary>
    public abstract void OnScreenChange(Rect r, int width, int height);

    protected virtual void OnEnabled()
    {
        int around = 0;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t != transform && !t.gameObject.activeInHierarchy) continue;
            around += t.gameObject.GetComponents<ScreenRelatedUI>().Length;
        }
        if (around >= 2)
        {
            enabled = false;
            return;
        }
        ScreenRelatedUIManager.Instance.Register(this);
    }

    protected virtual void OnDisabled()
    {
        if (ScreenRelatedUIManager.IsInit()) ScreenRelatedUIManager.Instance.Unregister(this);
    }
}
