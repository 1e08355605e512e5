namespace KilnEngine.Scenes;

/// <summary>A component of a described object: its type's full name, whether it starts enabled, and the fields to set.</summary>
public sealed record ComponentDescription(string TypeName, IReadOnlyList<FieldValue> Fields, string JsonPath)
{
    /// <summary>For behaviours: false leaves the component disabled.</summary>
    public bool Enabled { get; init; } = true;
}
