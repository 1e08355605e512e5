namespace KilnEngine.Scenes;

/// <summary>A <c>{"ref"}</c> or <c>{"asset"}</c> value found in a document, and where.</summary>
public sealed record DocumentReference(string Target, string JsonPath);
