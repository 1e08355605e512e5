namespace UIPrym;

/// <summary>Lays its children out in a column, top to bottom, with a gap per pair of neighbours.</summary>
public class VerticalLayoutGroupPRYM : HorizontalOrVerticalLayoutGroupPRYM
{
    protected VerticalLayoutGroupPRYM()
    {
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
