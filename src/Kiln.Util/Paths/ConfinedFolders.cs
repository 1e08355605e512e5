namespace Kiln.Util.Paths;

/// <summary>The folders a <see cref="ConfinedPath"/> keeps paths inside: the writable data folder, and for reads the packed folder (either may be unknown).</summary>
public sealed record ConfinedFolders(string? Data, string? Packed);
