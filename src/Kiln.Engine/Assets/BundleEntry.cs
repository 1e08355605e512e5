namespace KilnEngine;

/// <summary>One asset of a bundle: its path, kind and where its bytes lie in the payload area.</summary>
public sealed record BundleEntry(string Path, AssetKind Kind, long Offset, long Length);
