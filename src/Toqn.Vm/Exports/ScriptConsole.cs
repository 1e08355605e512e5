using System.Collections.Concurrent;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>
/// The line console: a background reader takes lines from standard input; the main thread runs each one
/// at its next <c>qn_main</c> as a small program of its own (so a line's <c>var</c>s do not outlive it).
/// A failing line is logged as an error and changes nothing else.
/// </summary>
internal static class ScriptConsole
{
    private static readonly ConcurrentQueue<string> Lines = new();
    private static Thread? s_reader;
    private static volatile bool s_open;
    private static int s_lineNumber;

    public static bool IsOpen => s_open;

    public static void Open()
    {
        if (s_open) return;
        s_open = true;
        if (s_reader is { IsAlive: true }) return;
        var input = Console.In;
        s_reader = new Thread(() => ReadLines(input)) { IsBackground = true, Name = "qn console" };
        s_reader.Start();
    }

    public static void Close()
    {
        s_open = false;
        Lines.Clear();
    }

    private static void ReadLines(TextReader input)
    {
        while (s_open)
        {
            string? line;
            try
            {
                line = input.ReadLine();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                break;
            }
            if (line is null) break;
            if (s_open && line.Trim().Length > 0) Lines.Enqueue(line);
        }
    }

    public static void RunPending(Machine vm)
    {
        while (s_open && Lines.TryDequeue(out string? line))
        {
            string path = $"/console/line_{++s_lineNumber}.qn";
            try
            {
                vm.CompileAndLoad(path, line);
            }
            catch (ScriptException e)
            {
                vm.Log(2, e.FullText);
            }
        }
    }
}
