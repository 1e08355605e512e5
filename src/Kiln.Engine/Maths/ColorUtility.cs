namespace KilnEngine;

/// <summary>Colours written as text: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name ("red", "teal", ...).</summary>
public static class ColorUtility
{
    /// <summary>False, with transparent black, when the text is no colour.</summary>
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        if (htmlString is null)
        {
            color = default;
            return false;
        }
        return UI.RichTextParser.TryParseColor(htmlString, out color);
    }
}
