namespace KilnEngine;

/// <summary>
/// Constants of the bundle file. Layout, all integers little-endian:
/// [optional 12 header bytes] magic "KILNBNDL", u16 version, u16 flags (0), u32 table length,
/// u64 payload length, the table, then the payload area. The table holds the bundle name, the names of
/// the bundles it depends on and one entry per asset (path, kind, offset into the payload area, length).
/// Strings are u16 byte length + UTF-8.
/// </summary>
public static class BundleFormat
{
    /// <summary>Length of the optional framing in front of a bundle; its bytes are never read.</summary>
    public const int HeaderSize = 12;

    /// <summary>The version this engine writes and reads.</summary>
    public const ushort Version = 1;

    /// <summary>Bytes before the table: magic, version, flags, table length, payload length.</summary>
    public const int PreambleSize = 24;

    /// <summary>Upper bound of the table, far above any real bundle; protects against absurd lengths.</summary>
    public const int MaxTableLength = 16 * 1024 * 1024;

    /// <summary>Bundles are read whole into memory, so their payload must fit one array.</summary>
    public const long MaxPayloadLength = int.MaxValue - 64;

    /// <summary>The file extension of bundle files.</summary>
    public const string Extension = ".kiln3d";

    internal static ReadOnlySpan<byte> Magic => "KILNBNDL"u8;
}
