namespace KilnEngine.UI;

/// <summary>Lays its children out in a column, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>Made only by adding the component to a scene object.</summary>
    protected VerticalLayoutGroup()
    {
    }

    protected override bool IsVertical => true;
}
