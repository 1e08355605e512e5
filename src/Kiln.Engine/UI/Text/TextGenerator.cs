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
        var ranges = BreakLines(plain, advances, wrap ? rect.width : float.PositiveInfinity);
        float preferredWidth = BreakLines(plain, advances, float.PositiveInfinity).Max(r => Width(plain, advances, r.Start, r.End, trimEnd: true));

        float baseHeight = metrics.GetLineHeight(settings.fontSize);
        var heights = ranges.Select(r => LineHeight(metrics, sizes, r.Start, r.End, baseHeight)).ToArray();
        var tops = new float[ranges.Count];
        float preferredHeight = 0;
        for (int k = 0; k < ranges.Count; k++)
        {
            tops[k] = k == 0 ? 0 : tops[k - 1] + heights[k - 1] * settings.lineSpacing;
            preferredHeight = tops[k] + heights[k];
        }

        int shown = ranges.Count;
        if (settings.verticalOverflow == VerticalWrapMode.Truncate)
            while (shown > 0 && tops[shown - 1] + heights[shown - 1] > rect.height + Tolerance) shown--;
        float shownHeight = shown == 0 ? 0 : tops[shown - 1] + heights[shown - 1];

        var (alignX, alignY) = AlignmentFractions(settings.alignment);
        float offsetY = (rect.height - shownHeight) * alignY;
        var glyphs = new List<TextGlyph>(n);
        var lines = new List<TextLine>(shown);
        var runs = new List<TextLayoutRun>();
        for (int k = 0; k < shown; k++)
        {
            var (start, end) = ranges[k];
            float lineWidth = Width(plain, advances, start, end, trimEnd: true);
            float left = rect.xMin + (rect.width - lineWidth) * alignX;
            float top = rect.yMax - offsetY - tops[k];
            float height = heights[k];
            int first = glyphs.Count;
            float x = left;
            for (int i = start; i < end; i++)
            {
                var style = doc.Styles[i];
                var box = new Rect(x, top - height, advances[i], height);
                glyphs.Add(new TextGlyph(i, plain[i], box, style.Color ?? settings.color, sizes[i], style.FontStyle(settings.fontStyle), style.LinkIndex, k));
                x += advances[i];
            }
            lines.Add(new TextLine(first, glyphs.Count - first, new Rect(left, top - height, lineWidth, height)));
            AddRuns(plain, glyphs, first, glyphs.Count, runs);
        }

        foreach (var link in doc.Links) link.Boxes.Clear();
        foreach (var line in lines) AddLinkBoxes(doc.Links, glyphs, line);
        return new TextLayout(doc, [.. glyphs], [.. lines], [.. runs], preferredWidth, preferredHeight);
    }

    public static (float X, float Y) AlignmentFractions(TextAnchor anchor) =>
        ((int)anchor % 3 * 0.5f, (int)anchor / 3 * 0.5f);

    private static List<(int Start, int End)> BreakLines(string text, float[] advances, float maxWidth)
    {
        var lines = new List<(int, int)>();
        int paragraph = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', paragraph);
            int stop = newline < 0 ? text.Length : newline;
            BreakParagraph(text, advances, paragraph, stop, maxWidth, lines);
            if (newline < 0) break;
            paragraph = newline + 1;
        }
        return lines;
    }

    private static void BreakParagraph(string text, float[] advances, int from, int to, float maxWidth, List<(int, int)> lines)
    {
        int lineStart = from, lastBreak = -1;
        float width = 0;
        for (int i = from; i < to; i++)
        {
            char c = text[i];
            if (i > lineStart && width + advances[i] > maxWidth + Tolerance && !TextBreaking.IsSpace(c))
            {
                int breakAt = TextBreaking.IsWideCharacter(c) ? i : lastBreak;
                if (breakAt <= lineStart) breakAt = i;
                lines.Add((lineStart, breakAt));
                lineStart = breakAt;
                lastBreak = -1;
                width = Width(text, advances, lineStart, i, trimEnd: false);
            }
            width += advances[i];
            if (TextBreaking.IsSpace(c) || TextBreaking.IsWideCharacter(c)) lastBreak = i + 1;
        }
        lines.Add((lineStart, to));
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
        if (start == end) return empty;
        float h = 0;
        for (int i = start; i < end; i++) h = float.Max(h, metrics.GetLineHeight(sizes[i]));
        return h;
    }

    private static void AddRuns(string text, List<TextGlyph> glyphs, int first, int end, List<TextLayoutRun> runs)
    {
        int i = first;
        while (i < end)
        {
            var g = glyphs[i];
            int j = i + 1;
            while (j < end && glyphs[j].FontSize == g.FontSize && glyphs[j].Style == g.Style && glyphs[j].Color == g.Color) j++;
            var last = glyphs[j - 1];
            string s = text.Substring(g.CharIndex, last.CharIndex - g.CharIndex + 1);
            if (s.Trim().Length > 0)
                runs.Add(new TextLayoutRun(s, i, new Vector2(g.Box.xMin, g.Box.yMax), last.Box.xMax - g.Box.xMin, g.Box.height, g.FontSize, g.Style, g.Color));
            i = j;
        }
    }

    private static void AddLinkBoxes(IReadOnlyList<TextLink> links, List<TextGlyph> glyphs, TextLine line)
    {
        for (int l = 0; l < links.Count; l++)
        {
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
