namespace KilnEngine;

/// <summary>A TrueType or OpenType font file from a bundle; the UI and desktop layers make fonts from its bytes.</summary>
public sealed class FontAsset : EngineObject
{
    private readonly byte[] _bytes;

    public FontAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public ReadOnlyMemory<byte> Bytes => _bytes;
}
