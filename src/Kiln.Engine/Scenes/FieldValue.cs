using System.Text.Json;

namespace KilnEngine.Scenes;

/// <summary>One named value of a component, a transform or a settings object, kept as JSON until the target type is known.</summary>
public sealed record FieldValue(string Name, JsonElement Value, string JsonPath);
