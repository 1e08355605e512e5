namespace KilnEngine.UI;

/// <summary>The counts and lengths a grid of equal cells is made of.</summary>
public static class GridCounts
{
    /// <summary>The lines <paramref name="count"/> children fill at <paramref name="perLine"/> a line, the last one perhaps short.</summary>
    public static int Lines(int count, int perLine) => count / perLine + (count % perLine > 0 ? 1 : 0);

    /// <summary>
    /// The lines by a float division less a thousandth: a rest of under a thousandth of a line makes no line of its
    /// own.
    /// </summary>
    public static int LinesLessAThousandth(int count, int perLine) => (int)float.Ceiling(count / (float)perLine - 0.001f);

    /// <summary>
    /// How many cells fit in <paramref name="available"/> (and a thousandth) with a gap between each two, at least
    /// one; the caller rules out a cell and gap that take no room.
    /// </summary>
    public static int Fitting(float available, float cell, float gap) =>
        Math.Max(1, (int)float.Floor((available + gap + 0.001f) / (cell + gap)));

    /// <summary>The padding, then <paramref name="count"/> cells with a gap between each two.</summary>
    public static float Length(float padding, int count, float cell, float gap) => padding + (cell + gap) * count - gap;

    /// <summary>A block of <paramref name="count"/> cells with a gap between each two.</summary>
    public static float Block(int count, float cell, float gap) => count * cell + (count - 1) * gap;
}
