namespace Kiln.Pack.Content;

/// <summary>One bundle of pack.json: its name, what goes in it and the header choice (null: the resource settings decide).</summary>
internal sealed record BundleDescription(
    string Name,
    IReadOnlyList<KeyValuePair<string, string>> Assets,
    IReadOnlyList<string> Dependencies,
    bool? Header);
