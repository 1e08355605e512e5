namespace KilnEngine.UI;

/// <summary>Lays its children out in a row, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>Made only by adding the component to a scene object.</summary>
    protected HorizontalLayoutGroup()
    {
    }

    protected override bool IsVertical => false;
}
