/*
 * Turns a string into positioned glyphs, lines, drawable runs and link boxes, keeping no state of
 * its own between calls. Generate has the text parsed into plain characters with styles, measures
 * each one, and passes the advances to BreakLines, whose index ranges drive the stacking,
 * truncation and placement that follow. Text, styles, advances and sizes share the plain-text
 * index, whereas glyphs have their own index because newlines and cut lines produce none. AddRuns
 * and AddLinkBoxes work from the placed glyphs, so they must come last.
 */
namespace KilnEngine.UI;

/// <summary>
/// Lays out a (rich) text in a rectangle: line breaks at newlines, word wrap at spaces and between wide
/// (CJK) characters, words longer than a line split, lines stacked from the top by line height times
/// line spacing, cut at the bottom when truncating, and aligned in the rectangle.
/// </summary>
public static class TextGenerator
{
    private const float Tolerance = 0.001f;

    public static TextLayout Generate(string? text, TextGenerationSettings settings, Rect rect)
    {
        text ??= "";
        var doc = settings.richText ? RichTextParser.Parse(text) : RichTextDocument.Plain(text);
        string plain = doc.PlainText;
        var metrics = settings.font.Metrics;
        int n = plain.Length;
        var advances = new float[n];
        var sizes = new int[n];
        for (int i = 0; i < n; i++)
        {
            var style = doc.Styles[i];
            sizes[i] = style.Size > 0 ? style.Size : settings.fontSize;
            advances[i] = plain[i] == '\n' ? 0 : metrics.GetAdvance(plain[i], sizes[i], style.FontStyle(settings.fontStyle));
        }

        bool wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap;
        // Line ranges as flat (start, end) pairs, and layouts in arrays of their exact size: collections of this
        // engine's structs would each need their code compiled at run time, the first text of a run paying for it.
        var ranges = BreakLines(plain, advances, wrap ? rect.width : float.PositiveInfinity);
        // BreakLines returns at least one pair even for empty text, so lineCount is never 0 and
        // unwrapped[0] exists.
        int lineCount = ranges.Count / 2;
        // With an infinite limit only newlines break, which makes the preferred width independent
        // of the rectangle.
        var unwrapped = BreakLines(plain, advances, float.PositiveInfinity);
        float preferredWidth = 0;
        for (int k = 0; k < unwrapped.Count; k += 2)
            preferredWidth = k == 0 ? Width(plain, advances, unwrapped[0], unwrapped[1], trimEnd: true) : float.Max(preferredWidth, Width(plain, advances, unwrapped[k], unwrapped[k + 1], trimEnd: true));

        float baseHeight = metrics.GetLineHeight(settings.fontSize);
        var heights = new float[lineCount];
        var tops = new float[lineCount];
        float preferredHeight = 0;
        for (int k = 0; k < lineCount; k++)
        {
            heights[k] = LineHeight(metrics, sizes, ranges[2 * k], ranges[2 * k + 1], baseHeight);
            tops[k] = k == 0 ? 0 : tops[k - 1] + heights[k - 1] * settings.lineSpacing;
            preferredHeight = tops[k] + heights[k];
        }

        // Whole lines are dropped from the bottom. In the 20-high example a rectangle 45 high
        // keeps one line, since the second ends at 50; a rectangle lower than the first line shows
        // nothing. The preferred height, already computed, still counts every line.
        int shown = lineCount;
        if (settings.verticalOverflow == VerticalWrapMode.Truncate)
            while (shown > 0 && tops[shown - 1] + heights[shown - 1] > rect.height + Tolerance) shown--;
        float shownHeight = shown == 0 ? 0 : tops[shown - 1] + heights[shown - 1];

        var (alignX, alignY) = AlignmentFractions(settings.alignment);
        // Negative when overflowing text is taller than the rectangle, so middle alignment spills
        // equally above and below.
        float offsetY = (rect.height - shownHeight) * alignY;
        int glyphCount = 0;
        for (int k = 0; k < shown; k++) glyphCount += ranges[2 * k + 1] - ranges[2 * k];
        var glyphs = new TextGlyph[glyphCount];
        var lines = new TextLine[shown];
        // Sized for the worst case of one run per glyph; the used part is copied out at the end.
        var runs = new TextLayoutRun[glyphCount];
        int runCount = 0, next = 0;
        for (int k = 0; k < shown; k++)
        {
            int start = ranges[2 * k], end = ranges[2 * k + 1];
            // Trailing spaces are left out so they don't shift centred or right-aligned lines, yet
            // they still get glyphs, which lie beyond the line's box.
            float lineWidth = Width(plain, advances, start, end, trimEnd: true);
            float left = rect.xMin + (rect.width - lineWidth) * alignX;
            float top = rect.yMax - offsetY - tops[k];
            float height = heights[k];
            int first = next;
            float x = left;
            for (int i = start; i < end; i++)
            {
                var style = doc.Styles[i];
                var box = new Rect(x, top - height, advances[i], height);
                glyphs[next++] = new TextGlyph(i, plain[i], box, style.Color ?? settings.color, sizes[i], style.FontStyle(settings.fontStyle), style.LinkIndex, k);
                x += advances[i];
            }
            lines[k] = new TextLine(first, next - first, new Rect(left, top - height, lineWidth, height));
            runCount = AddRuns(plain, glyphs, first, next, runs, runCount);
        }

        // Boxes live on the document's links and AddLinkBoxes only appends, so they are emptied
        // first.
        foreach (var link in doc.Links) link.Boxes.Clear();
        for (int k = 0; k < lines.Length; k++) AddLinkBoxes(doc.Links, glyphs, lines[k]);
        var shownRuns = new TextLayoutRun[runCount];
        Array.Copy(runs, shownRuns, runCount);
        return new TextLayout(doc, glyphs, lines, shownRuns, preferredWidth, preferredHeight);
    }

    /// <summary>
    /// The anchor's value counts row by row, three to a row: 5 gives (1, 0.5), the right edge at
    /// half height. Y runs from the top down.
    /// </summary>
    public static (float X, float Y) AlignmentFractions(TextAnchor anchor) =>
        ((int)anchor % 3 * 0.5f, (int)anchor / 3 * 0.5f);

    /// <summary>The lines' ranges as (start, end) pairs, one after the other.</summary>
    private static List<int> BreakLines(string text, float[] advances, float maxWidth)
    {
        var lines = new List<int>();
        int paragraph = 0;
        while (true)
        {
            // A trailing newline yields a last empty line: "a\n" gives (0, 1) and (2, 2). The
            // newline itself belongs to no range.
            int newline = text.IndexOf('\n', paragraph);
            int stop = newline < 0 ? text.Length : newline;
            BreakParagraph(text, advances, paragraph, stop, maxWidth, lines);
            if (newline < 0) break;
            paragraph = newline + 1;
        }
        return lines;
    }

    /// <summary>
    /// Fills lines greedily. With advances of 1 and a limit of 4, "ab cd" overflows at 'd', breaks
    /// after the space and gives (0, 3) and (3, 5).
    /// </summary>
    private static void BreakParagraph(string text, float[] advances, int from, int to, float maxWidth, List<int> lines)
    {
        int lineStart = from, lastBreak = -1;
        float width = 0;
        for (int i = from; i < to; i++)
        {
            char c = text[i];
            // Spaces never start a new line but hang past the edge. Requiring i > lineStart leaves
            // each line at least one character, however narrow the limit.
            if (i > lineStart && width + advances[i] > maxWidth + Tolerance && !TextBreaking.IsSpace(c))
            {
                int breakAt = TextBreaking.IsWideCharacter(c) ? i : lastBreak;
                // With no break opportunity on this line, the word is split right before the
                // character that overflows.
                if (breakAt <= lineStart) breakAt = i;
                lines.Add(lineStart);
                lines.Add(breakAt);
                lineStart = breakAt;
                lastBreak = -1;
                // Characters between the break and i move down to the new line, so their width is
                // counted again.
                width = Width(text, advances, lineStart, i, trimEnd: false);
            }
            width += advances[i];
            if (TextBreaking.IsSpace(c) || TextBreaking.IsWideCharacter(c)) lastBreak = i + 1;
        }
        lines.Add(lineStart);
        lines.Add(to);
    }

    private static float Width(string text, float[] advances, int start, int end, bool trimEnd)
    {
        if (trimEnd)
            while (end > start && TextBreaking.IsSpace(text[end - 1])) end--;
        float w = 0;
        for (int i = start; i < end; i++) w += advances[i];
        return w;
    }

    private static float LineHeight(IFontMetrics metrics, int[] sizes, int start, int end, float empty)
    {
        // Only a line without characters takes the fallback; one of spaces is measured by their
        // sizes.
        if (start == end) return empty;
        float h = 0;
        for (int i = start; i < end; i++) h = float.Max(h, metrics.GetLineHeight(sizes[i]));
        return h;
    }

    /// <summary>Adds the line's runs after the first <paramref name="count"/> ones; returns the new count.</summary>
    private static int AddRuns(string text, TextGlyph[] glyphs, int first, int end, TextLayoutRun[] runs, int count)
    {
        int i = first;
        while (i < end)
        {
            var g = glyphs[i];
            int j = i + 1;
            while (j < end && glyphs[j].FontSize == g.FontSize && glyphs[j].Style == g.Style && glyphs[j].Color == g.Color) j++;
            var last = glyphs[j - 1];
            // Glyphs of one line have consecutive character indices, so a single substring covers
            // the run. Runs of only white space are skipped, as they have nothing to draw, but
            // their glyphs remain.
            string s = text.Substring(g.CharIndex, last.CharIndex - g.CharIndex + 1);
            if (s.Trim().Length > 0)
                runs[count++] = new TextLayoutRun(s, i, new Vector2(g.Box.xMin, g.Box.yMax), last.Box.xMax - g.Box.xMin, g.Box.height, g.FontSize, g.Style, g.Color);
            i = j;
        }
        return count;
    }

    private static void AddLinkBoxes(IReadOnlyList<TextLink> links, TextGlyph[] glyphs, TextLine line)
    {
        for (int l = 0; l < links.Count; l++)
        {
            // These start values leave xMax below xMin when the line has no glyph of the link, so
            // no box is added.
            float xMin = float.MaxValue, xMax = float.MinValue;
            for (int i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
            {
                if (glyphs[i].LinkIndex != l) continue;
                xMin = float.Min(xMin, glyphs[i].Box.xMin);
                xMax = float.Max(xMax, glyphs[i].Box.xMax);
            }
            if (xMax > xMin) links[l].Boxes.Add(new Rect(xMin, line.Box.yMin, xMax - xMin, line.Box.height));
        }
    }
}
