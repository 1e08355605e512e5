using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Kiln.Player;
using Microsoft.Extensions.Time.Testing;

namespace KilnPlayer.Tests;

/// <summary>The quit signals' rules, without sending any: the first asks for the quit, a second or a quit that hangs ends the process.</summary>
public sealed class QuitSignalsTests
{
    private readonly BlockingCollection<int> _ended = new();

    // The clock that tells the same request passed on again from a second one: moved by the test, not by the machine.
    private readonly FakeTimeProvider _time = new();

    private QuitSignals Signals(TimeSpan grace) => new(TextWriter.Null, _ended.Add, grace, _time);

    [Fact]
    public void The_first_signal_asks_for_the_quit_and_a_later_second_ends_at_once_with_its_own_code()
    {
        using var signals = Signals(TimeSpan.FromMinutes(10));
        var first = new PosixSignalContext(PosixSignal.SIGTERM);

        signals.Handle(first);

        Assert.True(first.Cancel, "the runtime's own handling would end the process before the quit");
        Assert.True(signals.Received.IsCancellationRequested);
        Assert.Equal(143, signals.ExitCode);
        Assert.Empty(_ended);
        // The same request passed on by a launcher a moment later is not a second one.
        _time.Advance(QuitSignals.SameRequest - TimeSpan.FromMilliseconds(1));
        signals.Handle(new PosixSignalContext(PosixSignal.SIGTERM));
        Assert.False(_ended.TryTake(out _, TimeSpan.FromMilliseconds(50)));

        _time.Advance(TimeSpan.FromMilliseconds(1));
        signals.Handle(new PosixSignalContext(PosixSignal.SIGINT));

        Assert.True(_ended.TryTake(out int code, TimeSpan.FromSeconds(5)));
        Assert.Equal(130, code);
        Assert.Equal(143, signals.ExitCode);
    }

    [Fact]
    public void A_quit_that_does_not_finish_in_its_grace_time_ends_the_process_with_the_first_signals_code()
    {
        using var signals = Signals(TimeSpan.FromMilliseconds(50));

        signals.Handle(new PosixSignalContext(PosixSignal.SIGHUP));

        Assert.True(_ended.TryTake(out int code, TimeSpan.FromSeconds(10)), "the watchdog never ended the process");
        Assert.Equal(129, code);
    }
}
