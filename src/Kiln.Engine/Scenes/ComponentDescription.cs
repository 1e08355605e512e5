namespace KilnEngine.Scenes;

/// <summary>A component of a described object: its type's full name and the fields to set.</summary>
public sealed record ComponentDescription(string TypeName, IReadOnlyList<FieldValue> Fields, string JsonPath);
