using System.Globalization;
using Toqn.Vm.Programs;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Hosting;

/// <summary>
/// The start arguments: argv[0] is the program name (often ""), then option/value pairs: "/r" the root,
/// "--search-path" the archives and folders ("pak://build.zip;./"), "/D" a define ("KILN_ANDROID=1"),
/// "/s" and "--require" (kept, not used), "--deadline" the milliseconds one entry into script code may
/// run (0: no limit), "--start-deadline" the milliseconds a program load may run before the first loop
/// step, "--memory-cap" the megabytes the machine's values may hold. Unknown options and
/// unreadable values are skipped with a warning, never fatal.
/// </summary>
internal sealed class StartOptions
{
    public string? Root { get; private set; }
    public string? SearchPath { get; private set; }
    public Dictionary<string, string> Defines { get; } = new(StringComparer.Ordinal);
    public List<string> Requires { get; } = [];
    public List<string> Warnings { get; } = [];
    public TimeSpan? Deadline { get; private set; }
    public TimeSpan? StartDeadline { get; private set; }
    public long? MemoryCap { get; private set; }

    public static StartOptions Parse(IReadOnlyList<string?> argv)
    {
        var o = new StartOptions();
        for (int i = 1; i < argv.Count; i++)
        {
            string option = argv[i] ?? "";
            string? value = i + 1 < argv.Count ? argv[i + 1] : null;
            switch (option)
            {
                case "/r": o.Root = value; i++; break;
                case "--search-path": o.SearchPath = value; i++; break;
                case "/D":
                    if (value is not null)
                    {
                        int eq = value.IndexOf('=');
                        if (eq > 0) o.Defines[value[..eq]] = value[(eq + 1)..];
                        else if (value.Length > 0) o.Defines[value] = "1";
                    }
                    i++;
                    break;
                case "--deadline":
                    if (ReadCount(value) is { } ms) o.Deadline = ms == 0 ? null : TimeSpan.FromMilliseconds(ms);
                    else o.Warnings.Add($"start option --deadline needs milliseconds, not '{value}'");
                    i++;
                    break;
                case "--start-deadline":
                    if (ReadCount(value) is { } startMs) o.StartDeadline = startMs == 0 ? null : TimeSpan.FromMilliseconds(startMs);
                    else o.Warnings.Add($"start option --start-deadline needs milliseconds, not '{value}'");
                    i++;
                    break;
                case "--memory-cap":
                    if (ReadCount(value) is { } mb and > 0) o.MemoryCap = mb << 20;
                    else o.Warnings.Add($"start option --memory-cap needs megabytes, not '{value}'");
                    i++;
                    break;
                case "/s":
                case "--require":
                    if (value is not null) o.Requires.Add(value);
                    i++;
                    break;
                default:
                    o.Warnings.Add($"unknown start option '{option}' ignored");
                    break;
            }
        }
        return o;
    }

    /// <summary>A machine over these options; each define becomes a global (an int when it reads as one).</summary>
    public Machine CreateMachine()
    {
        var vm = new Machine(ProgramSource.FromSearchPath(Root, SearchPath ?? (Root is null ? null : "./")));
        vm.EntryTimeLimit = Deadline;
        vm.StartLoadTimeLimit = StartDeadline;
        if (MemoryCap is { } cap) vm.MemoryCap = cap;
        foreach (var kv in Defines)
        {
            var value = long.TryParse(kv.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? Value.Int(n) : Value.Str(kv.Value);
            if (IsName(kv.Key)) vm.SetGlobal(kv.Key, value);
        }
        return vm;
    }

    private static long? ReadCount(string? text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n < 1L << 40 ? n : null;

    private static bool IsName(string s) =>
        s.Length > 0 && (char.IsAsciiLetter(s[0]) || s[0] == '_') && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
