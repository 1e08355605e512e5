namespace KilnEngine.UI;

/// <summary>Something that sets rect transforms during the layout pass, horizontally first.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
