using KilnEngine;
using KilnEngine.Scenes;

namespace Kiln.Pack.Content;

/// <summary>One bundle entry made from a content file, with the asset references its payload holds.</summary>
internal sealed record ImportedAsset(
    string AssetPath,
    AssetKind Kind,
    byte[] Payload,
    IReadOnlyList<DocumentReference> References,
    string SourceFile);
