using System.IO.Compression;
using Toqn.Vm.Values;

namespace Toqn.Vm.Programs;

/// <summary>
/// Where program text comes from: texts compiled from the host first, then loose files under the root,
/// then the archives of the search path in order. Only paths of plain pieces are accepted, so a program
/// name can never reach outside the root.
/// </summary>
internal sealed class ProgramSource(string? root, IReadOnlyList<string> archives)
{
    private readonly Dictionary<string, string> _memory = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ZipArchive?> _opened = new(StringComparer.Ordinal);

    public string? Root { get; } = root is null ? null : Path.GetFullPath(root);
    public IReadOnlyList<string> Archives { get; } = archives;

    /// <summary>Builds a source from a search path such as "pak://build.zip;./".</summary>
    public static ProgramSource FromSearchPath(string? root, string? searchPath)
    {
        var archives = new List<string>();
        foreach (var raw in (searchPath ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw.StartsWith("pak://", StringComparison.Ordinal)) archives.Add(raw["pak://".Length..]);
        }
        return new ProgramSource(root, archives);
    }

    /// <summary>"/a/b.qn" for "a/b.qn" or "/a/b.qn"; refuses empty, "." and ".." pieces.</summary>
    public static string Normalize(string path)
    {
        if (string.IsNullOrEmpty(path)) throw IllegalName(path);
        if (path.Contains('\\') || path.Contains('\0') || path.Contains(':')) throw IllegalName(path);
        string body = path.StartsWith('/') ? path[1..] : path;
        var pieces = body.Split('/');
        foreach (var piece in pieces)
        {
            if (piece.Length == 0 || piece == "." || piece == "..") throw IllegalName(path);
        }
        return "/" + body;
    }

    private static ScriptException IllegalName(string path) =>
        new($"illegal program name '{path}'") { IsIllegalName = true };

    public void AddMemory(string path, string text) => _memory[path] = text;

    /// <summary>The program's text, or null when no source has it.</summary>
    public string? Read(string path)
    {
        if (_memory.TryGetValue(path, out var text)) return text;
        string relative = path[1..];
        if (Root is not null)
        {
            string full = Path.GetFullPath(Path.Combine(Root, relative));
            if (full.StartsWith(Root, StringComparison.Ordinal) && File.Exists(full)) return File.ReadAllText(full);
        }
        foreach (var archive in Archives)
        {
            var zip = Open(archive);
            var entry = zip?.GetEntry(relative);
            if (entry is null) continue;
            using var reader = new StreamReader(entry.Open());
            return reader.ReadToEnd();
        }
        return null;
    }

    private ZipArchive? Open(string archive)
    {
        if (_opened.TryGetValue(archive, out var zip)) return zip;
        string file = Root is null ? archive : Path.Combine(Root, archive);
        zip = null;
        if (File.Exists(file))
        {
            try
            {
                zip = ZipFile.OpenRead(file);
            }
            catch (InvalidDataException e)
            {
                throw new ScriptException($"cannot read archive {archive}: {e.Message}");
            }
        }
        _opened[archive] = zip;
        return zip;
    }
}
