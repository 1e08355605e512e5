using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace KilnEngine;

/// <summary>The preferences of one world: loaded once from "prefs.json" in the data folder, and
/// written back whole after every change (temp file, then rename, so a crash leaves the old or the
/// new file, never half of one). A file that cannot be parsed is reported, moved aside under a new
/// name and replaced with an empty one. What they hold is bounded (<see cref="MaxBytes"/>): scripts set them, and
/// every change writes the whole file while the frame waits. The host's own writes (<see cref="HostPrefs"/>) may go
/// past that bound up to <see cref="HostMaxBytes"/>, so a script that fills the preferences cannot make them fail.</summary>
internal sealed class PrefsStore(string? folder)
{
    public const string FileName = "prefs.json";

    /// <summary>The bytes the preferences may hold: every entry's key and text in UTF-8, and <see cref="EntryBytes"/> each.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The bytes the host's own writes may bring them to: the room scripts may fill and as much again.</summary>
    public const int HostMaxBytes = 2 * MaxBytes;

    /// <summary>What each entry counts besides its key and text (its kind and the file's framing of it).</summary>
    public const int EntryBytes = 32;

    private readonly object _gate = new();
    private Dictionary<string, PrefValue>? _values;
    private bool _writable = true;
    private long _bytes;

    public string? FilePath => folder == null ? null : Path.Combine(folder, FileName);

    public bool TryGet(string key, out PrefValue value)
    {
        lock (_gate)
        {
            return Values.TryGetValue(key, out value);
        }
    }

    /// <summary>A change a script may make: it brings them to at most <see cref="MaxBytes"/>.</summary>
    public void Set(string key, PrefValue value) => Set(key, value, MaxBytes);

    /// <summary>A change of the host's own: it may bring them to <see cref="HostMaxBytes"/>.</summary>
    public void SetForHost(string key, PrefValue value) => Set(key, value, HostMaxBytes);

    private void Set(string key, PrefValue value, long bound)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            long held = Values.TryGetValue(key, out var old) ? SizeOf(key, old) : 0;
            long after = _bytes - held + SizeOf(key, value);
            // A change that does not grow them is always taken, so a file from before the bound still saves.
            if (after > bound && after > _bytes)
            {
                throw new ArgumentException(
                    $"the preferences may hold {bound} bytes; setting \"{Shown(key)}\" would bring them to {after}");
            }
            Values[key] = value;
            _bytes = after;
            Write();
        }
    }

    public void Delete(string? key)
    {
        lock (_gate)
        {
            if (key == null ? Values.Count > 0 : Values.ContainsKey(key))
            {
                if (key == null)
                {
                    Values.Clear();
                    _bytes = 0;
                }
                else
                {
                    _bytes -= SizeOf(key, Values[key]);
                    Values.Remove(key);
                }

                Write();
            }
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            Write();
        }
    }

    private Dictionary<string, PrefValue> Values
    {
        get
        {
            if (_values == null)
            {
                _values = Load();
                _bytes = _values.Sum(entry => SizeOf(entry.Key, entry.Value));
            }
            return _values;
        }
    }

    private static long SizeOf(string key, PrefValue value) =>
        EntryBytes + Encoding.UTF8.GetByteCount(key) + (value.Kind == PrefKind.String ? Encoding.UTF8.GetByteCount(value.Text) : 0);

    private static string Shown(string key) => key.Length <= 64 ? key : key[..64] + "...";

    private Dictionary<string, PrefValue> Load()
    {
        var path = FilePath;
        if (path != null)
        {
            // A write cut short by a crash or a kill leaves its temporary file; the file itself is whole.
            TryDelete(path + ".tmp");
        }
        if (path == null || !File.Exists(path))
        {
            return [];
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: keep the file as it is and stay in memory for this run.
            _writable = false;
            Log.Error($"preferences file {path} could not be read ({ex.Message}); preferences are kept in memory only");
            return [];
        }

        Dictionary<string, PrefValue> values;
        var dropped = new List<string>();
        try
        {
            values = Parse(bytes, dropped);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            return ReplaceCorrupt(path, ex.Message, []);
        }
        return dropped.Count == 0 ? values : ReplaceCorrupt(path, "entries that do not read: " + string.Join(", ", dropped), values);
    }

    /// <summary>Keeps the file aside and writes what did read (nothing when the whole file is unreadable).</summary>
    private Dictionary<string, PrefValue> ReplaceCorrupt(string path, string reason, Dictionary<string, PrefValue> kept)
    {
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The corrupt file stays where it is, untouched; this run keeps preferences in memory.
            _writable = false;
            Log.Error($"preferences file {path} is corrupt ({reason}) and could not be moved aside ({ex.Message}); preferences are kept in memory only");
            return kept;
        }

        if (kept.Count == 0)
            Log.Error($"preferences file {path} is corrupt ({reason}); it was kept as {aside} and replaced");
        else
            Log.Warning($"preferences file {path} has {reason}; they were dropped, the file was kept as {aside}");
        _values = kept;
        Write();
        return kept;
    }

    private static Dictionary<string, PrefValue> Parse(byte[] bytes, List<string> dropped)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        var values = new Dictionary<string, PrefValue>();
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            try
            {
                values[entry.Name] = ReadEntry(entry.Value);
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException or OverflowException)
            {
                dropped.Add($"{entry.Name} ({ex.Message})");
            }
        }

        return values;
    }

    private static PrefValue ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw new FormatException("not an object");
        if (!entry.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw new FormatException("no \"type\" text");
        if (!entry.TryGetProperty("value", out var value))
            throw new FormatException("no \"value\"");
        var type = typeElement.GetString();
        return type switch
        {
            "string" => PrefValue.Of(value.GetString() ?? ""),
            "int" => PrefValue.Of(value.GetInt32()),
            "float" => PrefValue.Of(value.ValueKind == JsonValueKind.String
                ? float.Parse(value.GetString()!, CultureInfo.InvariantCulture)
                : value.GetSingle()),
            _ => throw new FormatException($"the unknown type {type}"),
        };
    }

    private void Write()
    {
        var path = FilePath;
        if (path == null || !_writable || _values == null)
        {
            return;
        }

        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                {
                    WriteJson(writer, _values);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences could not be saved to {path}: {ex.Message}");
            TryDelete(temp);
        }
    }

    private static void WriteJson(Utf8JsonWriter writer, Dictionary<string, PrefValue> values)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in values.OrderBy(v => v.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PrefKind.String:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.Text);
                    break;
                case PrefKind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                default:
                    writer.WriteString("type", "float");
                    if (float.IsFinite(value.Float))
                    {
                        writer.WriteNumber("value", value.Float);
                    }
                    else
                    {
                        writer.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                    }

                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    private static string MoveAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{path}.corrupt-{n}";
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (IOException) when (n < 1000 && File.Exists(aside))
            {
                // Another process took the name between the test and the move; try the next one.
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leaving a stray temp file is harmless; the next save overwrites it.
        }
    }
}
