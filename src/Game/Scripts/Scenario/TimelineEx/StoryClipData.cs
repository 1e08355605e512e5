using System.Text.Json;

namespace Timeline.K27;

/// <summary>Reads a story clip's data text (JSON) into its clip data, with an error that names the track when it is not.</summary>
internal static class StoryClipData
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    public static T Read<T>(string data, string track) where T : new()
    {
        if (string.IsNullOrWhiteSpace(data))
        {
            return new T();
        }
        try
        {
            return JsonSerializer.Deserialize<T>(data, Options) ?? new T();
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"The clip data of the story track '{track}' is not readable: {error.Message}", error);
        }
    }
}
