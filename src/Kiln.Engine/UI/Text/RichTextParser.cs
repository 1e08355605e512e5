/*
 * Splits marked-up text into plain characters, one style per character and a table of links. Parse
 * scans forward; at a '<' TryReadTag checks only the shape of the tag, then Open or Close decides
 * whether it is accepted, and only an accepted tag is skipped. Accepted tags wait in a list in
 * opening order, which Resolve folds into the current style after each change. Open tags and
 * styles refer to links by index, so the link table may only be appended to while parsing.
 */
using System.Globalization;

namespace KilnEngine.UI;

/// <summary>
/// Reads the tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB[AA]|name&gt;, &lt;a href=ID&gt; and
/// &lt;link=ID&gt; (values may be quoted), each closed by its &lt;/name&gt;. Anything else that looks like a tag,
/// and a closing tag without an open one, stays in the text as written. A tag left open runs to the end.
/// </summary>
public static class RichTextParser
{
    private enum Kind { Bold, Italic, Size, Color, Link }

    // Open tags and styles in objects and arrays, not lists of structs: those would each have their code compiled
    // at run time when the first text is laid out.
    private sealed record OpenTag(Kind Kind, object? Value);

    public static RichTextDocument Parse(string text)
    {
        var plain = new System.Text.StringBuilder(text.Length);
        // Sized for the worst case, a text without tags; the unused tail is cut off once the plain
        // length is known.
        var styles = new RichTextStyle[text.Length];
        var links = new List<TextLink>();
        var open = new List<OpenTag>();
        var current = RichTextStyle.Plain;

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out int end, out bool closing, out string name, out string? value))
            {
                if (closing ? Close(open, name, plain.Length, links) : Open(open, name, value, plain.Length, links))
                {
                    current = Resolve(open);
                    i = end;
                    continue;
                }
            }
            // A refused tag loses only its '<' to the plain text before scanning resumes, so in
            // "<x<b>" the "<b>" is still found.
            plain.Append(text[i]);
            styles[plain.Length - 1] = current;
            i++;
        }
        // An end of -1 marks a link that was not closed.
        foreach (var link in links)
            if (link.EndIndex < 0) link.EndIndex = plain.Length;
        var shown = new RichTextStyle[plain.Length];
        Array.Copy(styles, shown, shown.Length);
        return new RichTextDocument(plain.ToString(), shown, links);
    }

    /// <summary>
    /// Returns false, changing nothing, when the name or value is not acceptable. The position is
    /// an index into the plain text, not the marked-up one.
    /// </summary>
    private static bool Open(List<OpenTag> open, string name, string? value, int at, List<TextLink> links)
    {
        switch (name)
        {
            case "b" when value is null: open.Add(new OpenTag(Kind.Bold, null)); return true;
            case "i" when value is null: open.Add(new OpenTag(Kind.Italic, null)); return true;
            // Zero must be refused because Resolve uses size 0 for "no size tag open".
            case "size" when value is not null && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) && size > 0:
                open.Add(new OpenTag(Kind.Size, size));
                return true;
            case "color" when value is not null && TryParseColor(value, out var color):
                open.Add(new OpenTag(Kind.Color, color));
                return true;
            case "a" or "link" when value is not null:
                links.Add(new TextLink(value, at, -1));
                open.Add(new OpenTag(Kind.Link, links.Count - 1));
                return true;
            default: return false;
        }
    }

    /// <summary>
    /// Removes the innermost open tag of the same kind, whatever was opened after it. Tags may
    /// therefore overlap: after "&lt;b&gt;&lt;i&gt;&lt;/b&gt;" italic stays on.
    /// </summary>
    private static bool Close(List<OpenTag> open, string name, int at, List<TextLink> links)
    {
        Kind? kind = name switch
        {
            "b" => Kind.Bold,
            "i" => Kind.Italic,
            "size" => Kind.Size,
            "color" => Kind.Color,
            "a" or "link" => Kind.Link,
            _ => null,
        };
        if (kind is null) return false;
        for (int k = open.Count - 1; k >= 0; k--)
        {
            if (open[k].Kind != kind) continue;
            // The value is read before the tag is removed, as it holds the index of the link to
            // end.
            if (kind == Kind.Link) links[(int)open[k].Value!].EndIndex = at;
            open.RemoveAt(k);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Later tags overwrite earlier ones of their kind, so closing an inner tag brings the outer
    /// value back: after "&lt;size=10&gt;&lt;size=20&gt;&lt;/size&gt;" the size is 10 again.
    /// </summary>
    private static RichTextStyle Resolve(List<OpenTag> open)
    {
        bool bold = false, italic = false;
        int size = 0, link = -1;
        Color? color = null;
        foreach (var (kind, value) in open)
        {
            switch (kind)
            {
                case Kind.Bold: bold = true; break;
                case Kind.Italic: italic = true; break;
                case Kind.Size: size = (int)value!; break;
                case Kind.Color: color = (Color)value!; break;
                case Kind.Link: link = (int)value!; break;
            }
        }
        return new RichTextStyle(bold, italic, size, color, link);
    }

    /// <summary>
    /// On success the end index lies just past the '&gt;'. The out values mean nothing when the
    /// result is false.
    /// </summary>
    private static bool TryReadTag(string text, int start, out int end, out bool closing, out string name, out string? value)
    {
        end = 0; closing = false; name = ""; value = null;
        // The first '>' ends the tag, even inside a quoted value.
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            closing = true;
            name = body[1..].ToString().ToLowerInvariant();
            end = close + 1;
            return name.Length > 0 && name.All(char.IsLetter);
        }
        int eq = body.IndexOf('=');
        var head = eq < 0 ? body : body[..eq];
        if (eq >= 0)
        {
            // "<a href=ID>" names its value after a space; every other tag is "<name=value>".
            int space = head.IndexOf(' ');
            // For "a href=7" the head shrinks to "a" and the value is "7"; a space before the '='
            // in another tag, as in "size =5", rejects it.
            if (space >= 0)
            {
                if (!head[..space].Equals("a", StringComparison.OrdinalIgnoreCase)
                    || !head[(space + 1)..].Trim().Equals("href", StringComparison.OrdinalIgnoreCase)) return false;
                head = head[..space];
            }
            // An empty value is not null, so "<b=>" is refused by Open and stays as text.
            value = Unquote(body[(eq + 1)..].Trim().ToString());
        }
        name = head.ToString().ToLowerInvariant();
        end = close + 1;
        return name.Length > 0 && name.All(char.IsLetter);
    }

    /// <summary>
    /// Strips one pair of matching quotes; the length check keeps a lone quote character from
    /// counting as both ends.
    /// </summary>
    private static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        if (value.StartsWith('#'))
        {
            var hex = value[1..];
            // Short forms double each digit, so "f80" becomes "ff8800".
            if (hex.Length == 3 || hex.Length == 4) hex = string.Concat(hex.Select(c => $"{c}{c}"));
            if ((hex.Length != 6 && hex.Length != 8)
                || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint bits)) return false;
            // Six digits get full alpha in the lowest byte: FF8000 becomes FF8000FF, read as red
            // 1, green 128/255, blue 0, alpha 1.
            if (hex.Length == 6) bits = (bits << 8) | 0xFF;
            color = new Color((bits >> 24) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
            return true;
        }
        Color? named = value.ToLowerInvariant() switch
        {
            "black" => new Color(0, 0, 0),
            "white" => new Color(1, 1, 1),
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "lime" => new Color(0, 1, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 1, 0),
            "cyan" or "aqua" => new Color(0, 1, 1),
            "magenta" or "fuchsia" => new Color(1, 0, 1),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            "brown" => new Color(0.65f, 0.16f, 0.16f),
            "silver" => new Color(0.75f, 0.75f, 0.75f),
            "maroon" => new Color(0.5f, 0, 0),
            "navy" => new Color(0, 0, 0.5f),
            "olive" => new Color(0.5f, 0.5f, 0),
            "teal" => new Color(0, 0.5f, 0.5f),
            _ => null,
        };
        // An unknown name fails here, which makes Open refuse the tag and leaves it visible in the
        // text.
        if (named is null) return false;
        color = named.Value;
        return true;
    }
}
