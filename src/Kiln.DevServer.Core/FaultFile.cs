using System.Text.Json;

namespace Kiln.DevServer;

/// <summary>
/// Reads fault switches from a JSON file: an object from request path to the switches of
/// <see cref="PathFault"/> in camel case, times in milliseconds, for example
/// { "/patch/patch_1.0.0_1.0.1.zip": { "cutBodyAt": 100 }, "/remote.json": { "delayMs": 5000 } }.
/// </summary>
public static class FaultFile
{
    public static void Load(string file, FaultTable into)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
        foreach (JsonProperty entry in document.RootElement.EnumerateObject())
        {
            JsonElement s = entry.Value;
            into.Set(entry.Name, new PathFault
            {
                StatusCode = Int(s, "statusCode"),
                Delay = TimeSpan.FromMilliseconds(Int(s, "delayMs") ?? 0),
                IgnoreRange = Bool(s, "ignoreRange"),
                CutBodyAt = Int(s, "cutBodyAt"),
                OmitContentLength = Bool(s, "omitContentLength"),
                HeadLength = Int(s, "headLength"),
                RefuseGet = Bool(s, "refuseGet"),
                BodyStall = TimeSpan.FromMilliseconds(Int(s, "bodyStallMs") ?? 0),
                Drip = TimeSpan.FromMilliseconds(Int(s, "dripMs") ?? 0),
                RedirectTo = s.TryGetProperty("redirectTo", out JsonElement to) ? to.GetString() : null,
            });
        }
    }

    private static int? Int(JsonElement element, string name) =>
        element.TryGetProperty(name, out JsonElement value) ? value.GetInt32() : null;

    private static bool Bool(JsonElement element, string name) =>
        element.TryGetProperty(name, out JsonElement value) && value.GetBoolean();
}
