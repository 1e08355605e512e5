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
    // Made at the first archive, so that loose files alone never load the archive code.
    private Dictionary<string, ZipArchive?>? _opened;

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
            if (full.StartsWith(Root, StringComparison.Ordinal) && File.Exists(full)) return ReadFile(path, full);
        }
        foreach (var archive in Archives)
        {
            var zip = Open(archive);
            var entry = zip?.GetEntry(relative);
            if (entry is null) continue;
            if (entry.Length > Limits.MaxProgramBytes) throw TooLarge(path, entry.Length);
            using var stream = entry.Open();
            return ReadBounded(path, stream);
        }
        return null;
    }

    /// <summary>A loose file, only where its real place (links followed) is still under the root.</summary>
    private string ReadFile(string path, string full)
    {
        string real = RealPath(full);
        if (!real.StartsWith(RealPath(Root!).TrimEnd('/') + "/", StringComparison.Ordinal))
            throw new ScriptException($"cannot read program {path}: it links to a place outside the script root");
        // One array filled straight from the file: a buffered stream and a growing copy cost a small
        // program's start more than its reading.
        using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (!stream.CanSeek) return ReadBounded(path, stream);
        long length = stream.Length;
        if (length > Limits.MaxProgramBytes) throw TooLarge(path, length);
        // One byte more than the size said, to see a file that grew since; bounded by the cap all the same.
        var bytes = new byte[length + 1];
        int filled = 0, n;
        while ((n = stream.Read(bytes, filled, bytes.Length - filled)) > 0)
        {
            filled += n;
            if (filled < bytes.Length) continue;
            if (filled > Limits.MaxProgramBytes) throw TooLarge(path, filled);
            Array.Resize(ref bytes, (int)Math.Min(bytes.Length * 2L, Limits.MaxProgramBytes + 1L));
        }
        return Decode(bytes, filled);
    }

    /// <summary>Reads at most the size cap, whatever a header claimed.</summary>
    private static string ReadBounded(string path, Stream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > Limits.MaxProgramBytes) throw TooLarge(path, buffer.Length);
        }
        return Decode(buffer.GetBuffer(), (int)buffer.Length);
    }

    private static string Decode(byte[] bytes, int count)
    {
        if (AsciiText(bytes.AsSpan(0, count)) is { } ascii) return ascii;
        using var reader = new StreamReader(new MemoryStream(bytes, 0, count));
        return reader.ReadToEnd();
    }

    /// <summary>The text of bytes that are all ASCII (no mark of another encoding can be), else null. Widened
    /// here, a process that runs one small program skips the first decoding's set-up, a few milliseconds.</summary>
    private static string? AsciiText(ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            if (b >= 0x80) return null;
        }
        return string.Create(bytes.Length, bytes, static (chars, source) =>
        {
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)source[i];
        });
    }

    private static ScriptException TooLarge(string path, long length) =>
        new($"cannot read program {path}: {length} bytes is more than the {Limits.MaxProgramBytes >> 20} MB a program may have");

    /// <summary>The path with every link on the way followed (links to links too, up to a bound). Each
    /// ".." of a link's target goes up from the real place reached so far.</summary>
    private static string RealPath(string full)
    {
        string current = "/";
        int links = 0;
        var pending = new LinkedList<string>(full.Split('/', StringSplitOptions.RemoveEmptyEntries));
        while (pending.First is { } first)
        {
            string piece = first.Value;
            pending.RemoveFirst();
            if (piece == ".") continue;
            if (piece == "..")
            {
                current = Path.GetDirectoryName(current) ?? "/";
                continue;
            }
            string next = Path.Combine(current, piece);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > 40) throw new ScriptException($"cannot read program: too many links on the way to {full}");
                if (target.StartsWith('/')) current = "/";
                var node = pending.First;
                foreach (var part in target.Split('/', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (node is null) pending.AddLast(part);
                    else pending.AddBefore(node, part);
                }
                continue;
            }
            current = next;
        }
        return current;
    }

    private ZipArchive? Open(string archive)
    {
        _opened ??= new(StringComparer.Ordinal);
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
