using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HotUpdate;

/// <summary>Reads a text typed into a configuration row back as a value of the kind the row held.</summary>
internal static class EditedValue
{
    /// <summary>
    /// A boolean accepts True or False (any letter case), a number a decimal number, a list a JSON list; a text,
    /// a null or a new key take the text as it is. <paramref name="kind"/> names the kind that was wanted.
    /// </summary>
    public static bool TryRead(object? current, string text, out object? value, out string kind)
    {
        value = null;
        switch (current)
        {
            case bool:
                kind = "True 或 False";
                if (bool.TryParse(text.Trim(), out bool flag))
                {
                    value = flag;
                    return true;
                }
                return false;
            case long or double or int or float:
                kind = "数字";
                if (long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
                {
                    value = whole;
                    return true;
                }
                if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double real) && double.IsFinite(real))
                {
                    value = real;
                    return true;
                }
                return false;
            case JsonArray:
                kind = "JSON 列表";
                try
                {
                    if (JsonNode.Parse(text) is JsonArray list)
                    {
                        value = list;
                        return true;
                    }
                }
                catch (JsonException)
                {
                }
                return false;
            default:
                kind = "文本";
                value = text;
                return true;
        }
    }
}
