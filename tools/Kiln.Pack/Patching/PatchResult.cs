namespace Kiln.Pack.Patching;

/// <summary>The archive, its MD5 text, the entries written and the files that the newer version no longer has.</summary>
internal sealed record PatchResult(string ArchivePath, string Md5Path, string Md5, IReadOnlyList<string> Entries, IReadOnlyList<string> Removed);
