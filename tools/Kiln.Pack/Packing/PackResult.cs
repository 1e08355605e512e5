namespace Kiln.Pack.Packing;

/// <summary>What a pack wrote, for the log line and the tests.</summary>
internal sealed record PackResult(string OutputFolder, IReadOnlyList<PackedBundle> Bundles, IReadOnlyList<string> Scenes, int ResourceCount);
