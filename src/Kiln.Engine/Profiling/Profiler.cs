#pragma warning disable CA1822 // an instance exists for the scripts' constructor; the facade itself is static
namespace KilnEngine.Profiling;

/// <summary>
/// The profiling service's facade. The desktop has no profiling service to send to: the facade keeps the session
/// in memory (its frame id, tags, notes, markers, values and the open samples), writes a dump to the log, and
/// refuses an upload with a clear failure through its callback.
/// </summary>
public sealed class Profiler
{
    private static readonly List<string> TagList = [];
    private static readonly List<string> NoteList = [];
    private static readonly Dictionary<string, float> ValueTable = [];
    private static readonly Stack<string> SampleStack = new();

    public static bool IsRunning { get; private set; }

    /// <summary>Forgets the session, as a fresh process has none.</summary>
    internal static void Forget()
    {
        IsRunning = false;
        AutoStarted = false;
        ShowUI = false;
        ScriptStateOverride = null;
        ScriptLibraryOverride = null;
        TagList.Clear();
        NoteList.Clear();
        ValueTable.Clear();
        SampleStack.Clear();
    }

    public static bool AutoStarted { get; private set; }

    /// <summary>Whether the on-screen profiler panel is shown (there is none on the desktop).</summary>
    public static bool ShowUI { get; set; }

    /// <summary>The frame the session is at: the engine's frame count while running, else 0.</summary>
    public static int FrameId => IsRunning ? Time.frameCount : 0;

    public static string? ScriptStateOverride { get; set; }

    public static string? ScriptLibraryOverride { get; set; }

    public static IReadOnlyList<string> Tags => TagList;

    public static IReadOnlyList<string> Notes => NoteList;

    public static void AutoStart()
    {
        AutoStarted = true;
        Start();
    }

    public static void Start() => IsRunning = true;

    public static void Stop()
    {
        IsRunning = false;
        SampleStack.Clear();
    }

    public static void SetTag(string tag)
    {
        if (IsRunning && !string.IsNullOrEmpty(tag))
        {
            TagList.Add(tag);
        }
    }

    public static void AddNote(string note)
    {
        if (IsRunning && !string.IsNullOrEmpty(note))
        {
            NoteList.Add(note);
        }
    }

    public static void SetValue(string name, float value) => ValueTable[name ?? string.Empty] = value;

    public static float GetValue(string name) => ValueTable.TryGetValue(name ?? string.Empty, out float value) ? value : 0f;

    public static void Mark(string name) => AddNote("mark " + name + " at frame " + FrameId);

    public static void BeginSample(string name) => SampleStack.Push(name ?? string.Empty);

    /// <summary>Closes the innermost open sample; without one, nothing happens.</summary>
    public static void EndSample() => SampleStack.TryPop(out _);

    public static int OpenSamples => SampleStack.Count;

    /// <summary>Writes the session to the log.</summary>
    public static void Dump() =>
        Log.Info($"profiler: frame {FrameId}, running {IsRunning}, tags [{string.Join(", ", TagList)}], notes [{string.Join(" | ", NoteList)}], values [{string.Join(", ", ValueTable.Select(v => v.Key + "=" + v.Value))}]");

    /// <summary>There is no service to upload to: the callback gets failure at once.</summary>
    public static void Upload(Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(false, "no profiling service on this platform");
    }
}
