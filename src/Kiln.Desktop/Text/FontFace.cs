namespace KilnEngine.Desktop.Text;

/// <summary>A font file found on the system and the codepoints it covers.</summary>
internal sealed class FontFace
{
    private byte[]? _data;

    public FontFace(string path, FontCoverage coverage)
    {
        Path = path;
        Coverage = coverage;
    }

    public string Path { get; }
    public FontCoverage Coverage { get; }

    /// <summary>"ttf" or "otf", as raylib names the formats it reads.</summary>
    public string FileType => System.IO.Path.GetExtension(Path).TrimStart('.').ToLowerInvariant();

    public byte[] Data => _data ??= File.ReadAllBytes(Path);
}
