namespace UIPrym;

/// <summary>Lays its children out in a column, top to bottom, with a gap per pair of neighbours.</summary>
public class VerticalLayoutGroupPRYM : HorizontalOrVerticalLayoutGroupPRYM
{
    protected VerticalLayoutGroupPRYM()
    {
    }

    protected override bool IsVertical => true;
}
