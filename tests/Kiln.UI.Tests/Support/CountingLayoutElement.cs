using KilnEngine;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Support;

/// <summary>A layout element that counts the layout passes that ask it for its input.</summary>
public sealed class CountingLayoutElement : Behaviour, ILayoutElement
{
    public int Passes { get; private set; }

    public void CalculateLayoutInputHorizontal() => Passes++;

    public void CalculateLayoutInputVertical()
    {
    }

    public float minWidth => -1;
    public float preferredWidth => -1;
    public float flexibleWidth => -1;
    public float minHeight => -1;
    public float preferredHeight => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 1;
}
