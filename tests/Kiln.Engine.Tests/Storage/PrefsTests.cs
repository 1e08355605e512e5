/*
 * Checks that preferences are stored in a JSON file, survive a restart and recover from damaged
 * content. A restart is played by resetting the engine on the same scratch folder, so values read
 * afterwards must have come from disk. The damage tests write the file by hand, restart, and then
 * make the first preference call, which is what loads the file. They then look at the log, at the
 * copy kept aside and at the rewritten file.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Storage;

public sealed class PrefsTests : EngineTest, IDisposable
{
    private readonly TempFolder _folder = new();

    public PrefsTests() => Restart();

    public void Dispose() => _folder.Dispose();

    private string PrefsFile => Path.Combine(_folder.Root, "prefs.json");

    private void Restart() => FreshProcess.Reset(new EngineOptions { PersistentDataPath = _folder.Root });

    [Fact]
    public void Values_survive_a_restart()
    {
        Prefs.SetString("__HOTUPDATE_CONFIG_CACHE__", "{\"enable\":true} 中文");
        Prefs.SetInt("count", -42);
        Prefs.SetFloat("volume", 0.75f);
        // JSON has no number for infinity, so this value needs a form of its own in the file to
        // come back intact.
        Prefs.SetFloat("odd", float.PositiveInfinity);
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");

        Restart();
        Assert.Equal("{\"enable\":true} 中文", Prefs.GetString("__HOTUPDATE_CONFIG_CACHE__"));
        Assert.Equal(-42, Prefs.GetInt("count"));
        Assert.Equal(0.75f, Prefs.GetFloat("volume"));
        Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("odd"));
        Assert.False(Prefs.HasKey("gone"));
        // No temporary file may remain beside the preferences after saving.
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        // The characters must be stored as themselves, not as escape sequences.
        Assert.Contains("中文", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void Reading_a_missing_key_or_another_kind_gives_the_default()
    {
        Prefs.SetInt("n", 3);
        // The key exists but holds an int, so asking for another kind gives the caller's default
        // and leaves the entry in place.
        Assert.Equal("fallback", Prefs.GetString("n", "fallback"));
        Assert.Equal(1.5f, Prefs.GetFloat("n", 1.5f));
        Assert.Equal(9, Prefs.GetInt("missing", 9));
        Assert.True(Prefs.HasKey("n"));
        Prefs.DeleteAll();
        Restart();
        Assert.False(Prefs.HasKey("n"));
    }

    [Theory]
    [InlineData("{\"count\": {\"type\": \"int\", \"va")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    public void A_corrupt_file_is_reported_kept_aside_and_replaced_without_failing_the_start(string content)
    {
        File.WriteAllText(PrefsFile, content);
        Restart();
        var errors = new List<string>();
        // Subscribing after the restart still catches the error, because the file is read at the
        // first preference call and not during the reset.
        Log.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Error)
            {
                errors.Add(message);
            }
        };

        Assert.Equal(5, Prefs.GetInt("count", 5));
        Assert.Single(errors);
        Assert.Contains("corrupt", errors[0]);
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt-1"));
        // The bad file is replaced by an empty object right at loading, before any value is set.
        Assert.Equal("{}", File.ReadAllText(PrefsFile).Trim());

        Prefs.SetInt("count", 6);
        Restart();
        Assert.Equal(6, Prefs.GetInt("count"));
    }

    /// <summary>
    /// Each row pairs one bad entry with a fragment its warning must contain. The last row is a
    /// valid number, but 1e40 is far beyond the int range.
    /// </summary>
    [Theory]
    [InlineData("{\"type\": \"blob\", \"value\": 1}", "unknown type blob")]
    [InlineData("{\"type\": \"int\", \"value\": \"x\"}", "count (")]
    [InlineData("{\"value\": 1}", "no \"type\"")]
    [InlineData("{\"type\": \"int\"}", "no \"value\"")]
    [InlineData("{\"type\": 3, \"value\": 1}", "no \"type\"")]
    [InlineData("7", "not an object")]
    [InlineData("{\"type\": \"int\", \"value\": 1e40}", "count (")]
    public void An_entry_that_does_not_read_is_dropped_with_a_warning_and_the_file_kept_aside(string entry, string expected)
    {
        // A good entry sits next to the bad one, to show that only the bad one is lost.
        string content = $"{{\"count\": {entry}, \"name\": {{\"type\": \"string\", \"value\": \"kept\"}}}}";
        File.WriteAllText(PrefsFile, content);
        Restart();
        var logged = new List<(LogType Type, string Message)>();
        Log.MessageReceived += (message, _, type) => logged.Add((type, message));

        Assert.Equal(5, Prefs.GetInt("count", 5));
        Assert.Equal("kept", Prefs.GetString("name"));
        Prefs.SetInt("count", 6);
        Assert.Equal(6, Prefs.GetInt("count"));

        // Two reads and a write produce a single message, so the warning belongs to loading and is
        // not repeated per access.
        var (type, message) = Assert.Single(logged);
        Assert.Equal(LogType.Warning, type);
        Assert.Contains(expected, message);
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt-1"));
        Restart();
        Assert.Equal(("kept", 6), (Prefs.GetString("name"), Prefs.GetInt("count")));
    }

    [Fact]
    public void A_second_corrupt_file_gets_the_next_free_name()
    {
        File.WriteAllText(PrefsFile + ".corrupt-1", "older");
        File.WriteAllText(PrefsFile, "{");
        Restart();
        // The lookup is there to trigger loading; without it nothing would be moved aside.
        Assert.False(Prefs.HasKey("x"));
        Assert.Equal("older", File.ReadAllText(PrefsFile + ".corrupt-1"));
        Assert.Equal("{", File.ReadAllText(PrefsFile + ".corrupt-2"));
    }

    [Fact]
    public void Without_a_data_folder_preferences_live_in_memory()
    {
        FreshProcess.Reset();
        Prefs.SetString("k", "v");
        Assert.Equal("v", Prefs.GetString("k"));
        // With no folder given there is nothing to load from, so the second reset starts empty.
        FreshProcess.Reset();
        Assert.False(Prefs.HasKey("k"));
    }
}
