namespace KilnEngine.Scenes;

/// <summary>
/// A component whose saved fields have rules its property setters enforce. Documents set the storage directly,
/// so the reader asks the component about each value before storing it.
/// </summary>
internal interface IFieldCheck
{
    /// <summary>Why <paramref name="value"/> cannot be stored in the field called <paramref name="name"/>, or null.</summary>
    string? Problem(string name, object? value);
}
