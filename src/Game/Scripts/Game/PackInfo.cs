using System.Text.Json;

/// <summary>The package id file "packInfo.json": which package filled the writable data folder.</summary>
public sealed class PackInfo
{
    private static readonly JsonSerializerOptions Reading = new() { IncludeFields = true };

    /// <summary>The package id; two packages are the same package when their ids are equal as exact text.</summary>
    public string? guid;

    /// <summary>The package's version, read along and not compared.</summary>
    public string? version;

    /// <summary>The package id in the text; a text that is no package id file raises a <see cref="FormatException"/>.</summary>
    public static PackInfo Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<PackInfo>(text, Reading) ?? throw new FormatException("the package id file is empty");
        }
        catch (JsonException e)
        {
            throw new FormatException("the package id file does not read: " + e.Message, e);
        }
    }
}
