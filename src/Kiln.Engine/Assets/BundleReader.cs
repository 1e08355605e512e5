/*
 * Reads a bundle from a file, a byte array or a seekable stream into a BundleFile held whole in
 * memory. The synchronous and asynchronous paths both start with ReadTable, which validates the
 * preamble and the table and leaves the stream at the first payload byte; a loop then fills the
 * payload array from there. TableCursor walks the table bytes and refuses to read past their end.
 * The file methods turn I/O and access errors into BundleLoadException. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace KilnEngine;

/// <summary>
/// Reads bundle files. Every length and offset is checked against what the file holds before it is used,
/// so a damaged file ends in a <see cref="BundleLoadException"/> and never in a huge allocation or a hang.
/// </summary>
public static class BundleReader
{
    /// <summary>
    /// Largest single read of the asynchronous path, and so the longest step between progress
    /// reports: a payload of 200,000 bytes takes at least four reads.
    /// </summary>
    private const int ChunkSize = 64 * 1024;
    /// <summary>
    /// Throws on malformed bytes instead of replacing them; with replacement, two different damaged
    /// names could decode to the same string.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the bundle that starts at <paramref name="offset"/> in a file.</summary>
    public static BundleFile ReadFile(string path, long offset)
    {
        try
        {
            // A buffer size of 1 turns off the stream's own buffering, as the reads below go
            // straight into arrays of the needed size.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            return Read(stream, offset, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // BundleLoadException derives directly from Exception, so the filter lets it pass
            // unchanged. EndOfStreamException is an IOException, so a ReadExactly that runs short
            // arrives here.
            throw new BundleLoadException(path, CannotRead(e));
        }
    }

    /// <summary>Reads a bundle off the calling thread's back: payload chunks report progress from 0 to 1.</summary>
    public static async Task<BundleFile> ReadFileAsync(string path, long offset, Action<float>? progress = null,
        CancellationToken cancellation = default)
    {
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
            // This call is synchronous: opening the file and checking the table happen on the
            // calling thread, before the first await. AssetBundleCreateRequest keeps that work off
            // its own caller by starting the method inside Task.Run.
            var (name, dependencies, entries, payloadLength) = ReadTable(stream, offset, path);
            // Allocated only after ReadTable has shown that the file is long enough to hold this
            // many bytes.
            var payload = new byte[payloadLength];
            var done = 0;
            while (done < payload.Length)
            {
                var read = await stream.ReadAsync(payload.AsMemory(done, Math.Min(ChunkSize, payload.Length - done)), cancellation)
                    .ConfigureAwait(false);
                // Zero bytes means the end of the stream, possible if the file shrank after its
                // length was checked. Without this test the loop would never finish.
                if (read == 0) throw Truncated(path, payload.Length, done);
                done += read;
                progress?.Invoke((float)done / payload.Length);
            }
            // An empty payload never enters the loop, so this is its only report; for other
            // payloads it repeats the final 1.
            progress?.Invoke(1f);
            return new BundleFile(path, name, dependencies, entries, payload);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleLoadException(path, CannotRead(e));
        }
    }

    /// <summary>Reads a bundle held in memory.</summary>
    public static BundleFile Read(byte[] bytes, long offset, string sourceName) =>
        Read(new MemoryStream(bytes, writable: false), offset, sourceName);

    /// <summary>Reads the bundle that starts at <paramref name="offset"/> of a seekable stream.</summary>
    public static BundleFile Read(Stream stream, long offset, string sourceName)
    {
        var (name, dependencies, entries, payloadLength) = ReadTable(stream, offset, sourceName);
        var payload = new byte[payloadLength];
        var done = 0;
        while (done < payload.Length)
        {
            // Read may return fewer bytes than requested, so the loop carries on from what has
            // arrived.
            var read = stream.Read(payload, done, payload.Length - done);
            if (read == 0) throw Truncated(sourceName, payload.Length, done);
            done += read;
        }
        return new BundleFile(sourceName, name, dependencies, entries, payload);
    }

    private static (string Name, IReadOnlyList<string> Dependencies, IReadOnlyList<BundleEntry> Entries, int PayloadLength)
        ReadTable(Stream stream, long offset, string source)
    {
        var fileLength = stream.Length;
        if (offset < 0) throw new BundleLoadException(source, $"negative offset {offset}");
        // An offset equal to the file length is refused too, so at least one byte is available
        // below.
        if (offset >= fileLength)
            throw new BundleLoadException(source, $"offset {offset} is past the end of the file ({fileLength} bytes)");
        var available = fileLength - offset;
        if (available < BundleFormat.PreambleSize)
            throw new BundleLoadException(source,
                $"truncated: {available} bytes from offset {offset}, a bundle needs at least {BundleFormat.PreambleSize}");

        stream.Position = offset;
        Span<byte> preamble = stackalloc byte[BundleFormat.PreambleSize];
        stream.ReadExactly(preamble);
        // Checked before the other fields, which mean nothing without it. BadMagic moves the
        // stream, which does no harm because this path ends in the throw.
        if (!preamble[..8].SequenceEqual(BundleFormat.Magic)) throw BadMagic(stream, offset, source);

        var version = BinaryPrimitives.ReadUInt16LittleEndian(preamble[8..]);
        if (version != BundleFormat.Version)
            throw new BundleLoadException(source, $"format version {version}, this engine reads version {BundleFormat.Version}");
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(preamble[10..]);
        if (flags != 0) throw new BundleLoadException(source, $"unknown flags 0x{flags:X4}");
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(preamble[12..]);
        var payloadLength = BinaryPrimitives.ReadUInt64LittleEndian(preamble[16..]);

        // Each part is measured against what the previous one leaves. For a 1000-byte file read at
        // offset 12, 988 bytes are available, 964 follow the preamble, and a 100-byte table leaves
        // 864 for payloads. Bytes beyond the payload area are accepted.
        var afterPreamble = available - BundleFormat.PreambleSize;
        if (tableLength > BundleFormat.MaxTableLength)
            throw new BundleLoadException(source, $"table length {tableLength} exceeds the limit of {BundleFormat.MaxTableLength}");
        if (tableLength > afterPreamble)
            throw new BundleLoadException(source, $"truncated: the table needs {tableLength} bytes, {afterPreamble} remain");
        // This limit has to be tested first: it makes the cast to long below and the cast to int
        // in the return value lossless.
        if (payloadLength > BundleFormat.MaxPayloadLength)
            throw new BundleLoadException(source, $"payload length {payloadLength} exceeds the limit of {BundleFormat.MaxPayloadLength}");
        var afterTable = afterPreamble - tableLength;
        if ((long)payloadLength > afterTable)
            throw new BundleLoadException(source, $"truncated: the payloads need {payloadLength} bytes, {afterTable} remain");

        var table = new byte[tableLength];
        stream.ReadExactly(table);
        var cursor = new TableCursor(table, source);
        var name = cursor.ReadName("bundle name");
        var dependencyCount = cursor.ReadUInt16("dependency count");
        // The count is the file's claim, so the table size also caps the initial capacity. A count
        // that is too high fails in the cursor.
        var dependencies = new List<string>(Math.Min((int)dependencyCount, table.Length / 2));
        var listed = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < dependencyCount; i++)
        {
            var dependency = cursor.ReadName($"dependency {i}");
            if (dependency == name) throw new BundleLoadException(source, $"bundle '{name}' lists itself as a dependency");
            if (!listed.Add(dependency)) throw new BundleLoadException(source, $"dependency '{dependency}' is listed twice");
            dependencies.Add(dependency);
        }

        var entryCount = cursor.ReadUInt32("entry count");
        // Path length, one path byte (empty names are refused), kind, offset and length: 20 bytes.
        // With 50 bytes left at most two entries fit, so a count of 3 is refused before the list
        // is allocated.
        const int smallestEntry = 2 + 1 + 1 + 8 + 8;
        if (entryCount > (uint)(cursor.Remaining / smallestEntry))
            throw new BundleLoadException(source, $"entry count {entryCount} cannot fit the {cursor.Remaining} bytes left in the table");
        var entries = new List<BundleEntry>((int)entryCount);
        var seen = new HashSet<(string, AssetKind)>();
        for (var i = 0; i < entryCount; i++)
        {
            var path = cursor.ReadName($"entry {i} path");
            var kindByte = cursor.ReadByte($"entry {i} kind");
            var kind = (AssetKind)kindByte;
            if (!Enum.IsDefined(kind)) throw new BundleLoadException(source, $"entry '{path}' has unknown kind {kindByte}");
            var entryOffset = cursor.ReadUInt64($"entry {i} offset");
            var entryLength = cursor.ReadUInt64($"entry {i} length");
            // Subtracting avoids the overflow that adding offset and length could cause, and the
            // first test keeps the subtraction from going below zero. In a 100-byte area, offset
            // 90 with length 20 fails because only 10 bytes remain; offset 100 with length 0
            // passes.
            if (entryOffset > payloadLength || entryLength > payloadLength - entryOffset)
                throw new BundleLoadException(source,
                    $"entry '{path}' spans bytes {entryOffset}..{entryOffset + entryLength} outside the {payloadLength}-byte payload area");
            // Only the pair of path and kind must be unique, so a texture and a sprite can share a
            // path.
            if (!seen.Add((path, kind))) throw new BundleLoadException(source, $"entry {kind} '{path}' is listed twice");
            // Table order is kept, and it decides which entry is tried first when several share a
            // path.
            entries.Add(new BundleEntry(path, kind, (long)entryOffset, (long)entryLength));
        }
        if (cursor.Remaining != 0)
            throw new BundleLoadException(source, $"{cursor.Remaining} unexpected bytes after the table's last entry");
        // The table was read exactly, so the stream now stands at the payload area, where both
        // callers continue without seeking.
        return (name, dependencies, entries, (int)payloadLength);
    }

    private static BundleLoadException BadMagic(Stream stream, long offset, string source)
    {
        // The usual mistake is the 12-byte framing: a bundle read with the wrong header setting.
        var hint = "";
        if (MagicAt(stream, offset + BundleFormat.HeaderSize))
            hint = $"; a bundle starts {BundleFormat.HeaderSize} bytes further on, so the file has a header: read it at offset {offset + BundleFormat.HeaderSize}";
        else if (offset >= BundleFormat.HeaderSize && MagicAt(stream, offset - BundleFormat.HeaderSize))
            hint = $"; a bundle starts {BundleFormat.HeaderSize} bytes earlier, so the file has no header: read it at offset {offset - BundleFormat.HeaderSize}";
        return new BundleLoadException(source, $"not a bundle at offset {offset} (bad magic){hint}");
    }

    private static bool MagicAt(Stream stream, long position)
    {
        // Positions outside the stream count as no match, so a probe near either end of the file
        // cannot throw in place of the bad magic error.
        if (position < 0 || position + BundleFormat.Magic.Length > stream.Length) return false;
        Span<byte> probe = stackalloc byte[8];
        stream.Position = position;
        stream.ReadExactly(probe);
        return probe.SequenceEqual(BundleFormat.Magic);
    }

    private static BundleLoadException Truncated(string source, int expected, int got) =>
        new(source, $"truncated: the file ended after {got} of {expected} payload bytes");

    /// <summary>
    /// The specific types are IOExceptions themselves, so they have to stand before the general
    /// arm.
    /// </summary>
    private static string CannotRead(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        EndOfStreamException => "truncated: the file ended early",
        _ => $"cannot read the file: {e.Message}",
    };

    /// <summary>
    /// The read methods advance the position held in this struct, so it must be used through one
    /// variable: a copy would advance on its own.
    /// </summary>
    private ref struct TableCursor(ReadOnlySpan<byte> table, string source)
    {
        private readonly ReadOnlySpan<byte> _table = table;
        private int _position;

        public readonly int Remaining => _table.Length - _position;

        public byte ReadByte(string what) => Take(1, what)[0];

        public ushort ReadUInt16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));

        public uint ReadUInt32(string what) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, what));

        public ulong ReadUInt64(string what) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, what));

        public string ReadName(string what)
        {
            // The length counts UTF-8 bytes, not characters, so a name of one two-byte letter is
            // stored with length 2.
            var length = ReadUInt16(what);
            if (length == 0) throw new BundleLoadException(source, $"{what} is empty");
            var bytes = Take(length, what);
            try
            {
                return StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                throw new BundleLoadException(source, $"{what} is not valid UTF-8");
            }
        }

        private ReadOnlySpan<byte> Take(int count, string what)
        {
            // Every read passes through this check, so the position never moves past the table's
            // end, and a failed read leaves it where it was.
            if (count > Remaining)
                throw new BundleLoadException(source, $"table ends inside {what} (needs {count} bytes, {Remaining} left)");
            var slice = _table.Slice(_position, count);
            _position += count;
            return slice;
        }
    }
}
