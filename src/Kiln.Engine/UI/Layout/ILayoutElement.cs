namespace KilnEngine.UI;

/// <summary>
/// Something that reports sizes to the layout of its parent. Negative values mean "not set".
/// Input is computed horizontally first, then vertically.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}
