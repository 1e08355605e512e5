/*
 * Checks how log messages reach their two kinds of handler. Threaded handlers are called on the
 * thread that logs, while main thread handlers get a worker's messages when the next frame is
 * stepped. The tests also cover the message types, handlers that throw, and the dropping of
 * handlers when the world is reset.
 */
using System.Collections.Concurrent;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Runtime;

public sealed class LogTests : EngineTest
{
    [Fact]
    public void Messages_from_a_worker_reach_threaded_handlers_at_once_and_main_thread_handlers_next_frame()
    {
        var threaded = new ConcurrentQueue<string>();
        var main = new List<(string Message, bool OnMain)>();
        Log.MessageReceivedThreaded += (message, _, _) => threaded.Enqueue(message);
        Log.MessageReceived += (message, _, _) => main.Add((message, Engine.IsMainThread));

        var worker = new Thread(() => Log.Warning("from worker"));
        worker.Start();
        // Joining first means the message has surely been logged, so the empty main list shows a
        // delay and not a race.
        worker.Join();
        Assert.Equal(["from worker"], threaded);
        Assert.Empty(main);

        Engine.Step(0.02f);
        Assert.Equal([("from worker", true)], main);
    }

    [Fact]
    public void A_busy_worker_queues_nothing_for_the_main_thread_while_no_main_thread_handler_listens()
    {
        int threaded = 0;
        Log.MessageReceivedThreaded += (_, _, _) => Interlocked.Increment(ref threaded);
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 10_000; i++) Log.Error("busy");
        });
        worker.Start();
        worker.Join();
        Assert.Equal(10_000, threaded);
        // With no main thread handler, messages must not be queued, or a worker that logs a lot
        // would grow the queue between frames.
        Assert.Equal(0, Log.PendingCount);

        // A handler that comes later hears what is logged from then on, not what nobody listened to.
        var main = new List<string>();
        Log.MessageReceived += (message, _, _) => main.Add(message);
        Engine.Step(0.02f);
        Assert.Empty(main);
        var late = new Thread(() => Log.Warning("heard"));
        late.Start();
        late.Join();
        Engine.Step(0.02f);
        Assert.Equal(["heard"], main);
    }

    [Theory]
    [InlineData(LogType.Info)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Assert)]
    [InlineData(LogType.Exception)]
    public void Each_kind_reaches_handlers_with_its_type(LogType kind)
    {
        var seen = new List<(string, LogType)>();
        Log.MessageReceived += (message, _, type) => seen.Add((message, type));
        switch (kind)
        {
            case LogType.Info: Log.Info("m"); break;
            case LogType.Warning: Log.Warning("m"); break;
            case LogType.Error: Log.Error("m"); break;
            // Assert logs only when its condition is false, so just the second call may reach the
            // handler.
            case LogType.Assert: Log.Assert(true, "not logged"); Log.Assert(false, "m"); break;
            default: Log.Exception(new FormatException("m")); break;
        }

        Assert.Equal([(kind == LogType.Exception ? "FormatException: m" : "m", kind)], seen);
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_others_and_handlers_do_not_leak_into_a_new_world()
    {
        var count = 0;
        // This handler is added first, so the count below rises only if the engine catches its
        // exception and carries on.
        Log.MessageReceived += (_, _, _) => throw new InvalidOperationException("handler failed");
        Log.MessageReceived += (_, _, _) => count++;
        Log.Info("x");
        Assert.Equal(1, count);

        FreshProcess.Reset();
        Log.Info("y");
        // The count stays at 1 because the reset dropped the handler; "y" did not reach it.
        Assert.Equal(1, count);
    }
}
