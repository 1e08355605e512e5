namespace UIPrym;

/// <summary>Lays its children out in a row, left to right, with a gap per pair of neighbours.</summary>
public class HorizontalLayoutGroupPRYM : HorizontalOrVerticalLayoutGroupPRYM
{
    public HorizontalLayoutGroupPRYM()
    {
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}
