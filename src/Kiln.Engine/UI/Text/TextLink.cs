namespace KilnEngine.UI;

/// <summary>
/// One link tag of a rich text: its id and the characters it covers in the text without tags
/// (<see cref="StartIndex"/> inclusive, <see cref="EndIndex"/> exclusive); after layout, the boxes those
/// characters occupy, one per line, in the text's local space.
/// </summary>
public sealed class TextLink(string id, int startIndex, int endIndex)
{
    public string Id { get; } = id;
    public int StartIndex { get; } = startIndex;
    public int EndIndex { get; internal set; } = endIndex;
    public List<Rect> Boxes { get; } = [];

    public bool Contains(Vector2 localPoint) => Boxes.Any(b => b.Contains(localPoint));
}
