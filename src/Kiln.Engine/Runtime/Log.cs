using System.Collections.Concurrent;
using System.Diagnostics;

namespace KilnEngine;

/// <summary>The engine log. Threaded handlers run on the logging thread at once; main-thread handlers run
/// at once when logged on the main thread, otherwise at the start of the next frame (a message logged off the main
/// thread while no main-thread handler is registered reaches none).</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static LogHandler[] s_mainHandlers = [];
    private static LogHandler[] s_threadedHandlers = [];
    // Entries are objects, not tuples: the queue then runs on the runtime's precompiled code for queues of objects.
    private static ConcurrentQueue<PendingEntry> s_pending = new();

    [ThreadStatic]
    private static int s_depth;

    /// <summary>Raised on the main thread for every message.</summary>
    public static event LogHandler MessageReceived
    {
        add { lock (Gate) { s_mainHandlers = [.. s_mainHandlers, value]; } }
        remove { lock (Gate) { s_mainHandlers = Without(s_mainHandlers, value); } }
    }

    /// <summary>Raised on whichever thread logged the message; handlers must be thread-safe.</summary>
    public static event LogHandler MessageReceivedThreaded
    {
        add { lock (Gate) { s_threadedHandlers = [.. s_threadedHandlers, value]; } }
        remove { lock (Gate) { s_threadedHandlers = Without(s_threadedHandlers, value); } }
    }

    public static void Info(object? message, EngineObject? context = null) => Write(LogType.Info, message, context, null);

    public static void Warning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, context, null);

    public static void Error(object? message, EngineObject? context = null) => Write(LogType.Error, message, context, CallerStack());

    public static void Exception(Exception exception, EngineObject? context = null) =>
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", context, exception.StackTrace ?? "");

    /// <summary>Logs an assert message when the condition is false.</summary>
    public static void Assert(bool condition, object? message = null, EngineObject? context = null)
    {
        if (!condition)
        {
            Write(LogType.Assert, message ?? "Assertion failed", context, CallerStack());
        }
    }

    /// <summary>Drops every handler and pending message (a fresh engine world).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            s_mainHandlers = [];
            s_threadedHandlers = [];
            s_pending = new();
        }
    }

    /// <summary>Messages logged off the main thread that wait for the next frame.</summary>
    internal static int PendingCount => s_pending.Count;

    /// <summary>Delivers messages logged off the main thread to the main-thread handlers.</summary>
    internal static void FlushToMainThread()
    {
        while (s_pending.TryDequeue(out var entry))
        {
            Dispatch(s_mainHandlers, entry.Message, entry.Stack, entry.Type);
        }
    }

    // The line's tag without formatting the enumeration, which looks its names up through reflection.
    private static string Tag(LogType type) => type switch
    {
        LogType.Info => "[Info]",
        LogType.Warning => "[Warning]",
        LogType.Error => "[Error]",
        LogType.Assert => "[Assert]",
        LogType.Exception => "[Exception]",
        _ => $"[{type}]",
    };

    private static void Write(LogType type, object? message, EngineObject? context, string? stack)
    {
        var text = message?.ToString() ?? "Null";
        stack ??= "";
        Engine.TryGetWorld()?.Options.LogWriter?.WriteLine(context == null ? $"{Tag(type)} {text}" : $"{Tag(type)} {text} ({context.Name})");
        if (s_depth > 2)
        {
            // A handler that keeps logging from inside itself would otherwise recurse without end.
            return;
        }

        Dispatch(s_threadedHandlers, text, stack, type);
        if (Engine.IsMainThread)
        {
            Dispatch(s_mainHandlers, text, stack, type);
        }
        else if (s_mainHandlers.Length > 0)
        {
            // Queued only for someone to hear it: with no main-thread handler a busy worker would fill a queue nobody reads.
            s_pending.Enqueue(new PendingEntry(text, stack, type));
        }
    }

    private static void Dispatch(LogHandler[] handlers, string message, string stack, LogType type)
    {
        s_depth++;
        try
        {
            foreach (var handler in handlers)
            {
                try
                {
                    handler(message, stack, type);
                }
                catch (Exception ex)
                {
                    // A failing handler must not take logging down with it; report it beside the log.
                    Console.Error.WriteLine($"log handler failed: {ex.Message}");
                }
            }
        }
        finally
        {
            s_depth--;
        }
    }

    private static string CallerStack() => new StackTrace(2, false).ToString();

    private static LogHandler[] Without(LogHandler[] handlers, LogHandler handler)
    {
        var index = Array.IndexOf(handlers, handler);
        return index < 0 ? handlers : [.. handlers[..index], .. handlers[(index + 1)..]];
    }

    private sealed record PendingEntry(string Message, string Stack, LogType Type);
}
