namespace UIPrym;

/// <summary>Lays its children out in a row, left to right, with a gap per pair of neighbours.</summary>
public class HorizontalLayoutGroupPRYM : HorizontalOrVerticalLayoutGroupPRYM
{
    public HorizontalLayoutGroupPRYM()
    {
    }

    protected override bool IsVertical => false;
}
