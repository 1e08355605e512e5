using System.Text;
using System.Text.Json;

namespace HotUpdate;

/// <summary>
/// Hides secrets in configuration texts written to the log: the value of every property whose name holds
/// "token", "password" or "secret" (any letter case, at any depth) becomes "***"; every other character of
/// the text stays as it was. A text that is not valid JSON is left as it is.
/// </summary>
public static class SecretMask
{
    private static readonly string[] SecretWords = ["token", "password", "secret"];

    private static readonly byte[] Hidden = Encoding.UTF8.GetBytes("\"***\"");

    /// <summary>True when a key of that name holds a secret.</summary>
    public static bool IsSecretKey(string key) =>
        SecretWords.Any(word => key.Contains(word, StringComparison.OrdinalIgnoreCase));

    public static string Mask(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var hidden = new List<(long Start, long End)>();
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || !IsSecretKey(reader.GetString()!))
                {
                    continue;
                }
                reader.Read();
                long start = reader.TokenStartIndex;
                reader.Skip();
                hidden.Add((start, reader.BytesConsumed));
            }
        }
        catch (JsonException)
        {
            return text;
        }
        if (hidden.Count == 0)
        {
            return text;
        }
        var output = new List<byte>(bytes.Length);
        long at = 0;
        foreach (var (start, end) in hidden)
        {
            output.AddRange(bytes.AsSpan((int)at, (int)(start - at)));
            output.AddRange(Hidden);
            at = end;
        }
        output.AddRange(bytes.AsSpan((int)at));
        return Encoding.UTF8.GetString([.. output]);
    }
}
