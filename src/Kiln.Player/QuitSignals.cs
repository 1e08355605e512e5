using System.Runtime.InteropServices;

namespace Kiln.Player;

/// <summary>
/// The terminal's and the service manager's requests to stop: SIGINT (Ctrl+C), SIGTERM and SIGHUP (the terminal
/// closed). The first one asks the frame loop to quit once its frame ends, as the window's close button does (the
/// quit callbacks run, the game keeps what it keeps), and the player then exits with 128 plus the signal's number,
/// as shells expect. A second one (not the first delivered twice), or a quit still not finished after its grace
/// time, ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>How long the quit may take before the process is ended without it (a frame stuck in native code).</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(5);

    /// <summary>
    /// A signal this soon after the first is the same request arriving twice, not a second one: a launcher such as
    /// <c>dotnet run</c> passes on the signal its process group already got.
    /// </summary>
    public static readonly TimeSpan SameRequest = TimeSpan.FromMilliseconds(250);

    private readonly CancellationTokenSource _received = new();
    private readonly Action<int> _endNow;
    private readonly TextWriter _log;
    private readonly TimeSpan _grace;
    private readonly TimeProvider _time;
    private readonly List<PosixSignalRegistration> _registrations = [];
    private Thread? _listening;
    private int _exitCode;
    private long _firstAt;

    /// <param name="endNow">Ends the process at once with the given code.</param>
    /// <param name="time">The clock that tells a signal passed on again from a second one; the system's unless given.</param>
    public QuitSignals(TextWriter log, Action<int> endNow, TimeSpan grace, TimeProvider? time = null)
    {
        _log = log;
        _endNow = endNow;
        _grace = grace;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Cancelled when the first signal arrives.</summary>
    public CancellationToken Received => _received.Token;

    /// <summary>128 plus the first signal's number once one arrived; null before.</summary>
    public int? ExitCode => Volatile.Read(ref _exitCode) is var code and > 0 ? code : null;

    /// <summary>
    /// Catches the three signals for this process. The handlers are set up on a thread of their own (a few
    /// milliseconds of the start); until they are, a signal ends the process as it would any program.
    /// </summary>
    public static QuitSignals Listen(TextWriter log)
    {
        var signals = new QuitSignals(log, code => Environment.Exit(code), DefaultGrace);
        signals._listening = new Thread(() =>
        {
            foreach (PosixSignal signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
        })
        { IsBackground = true, Name = "quit signals" };
        signals._listening.Start();
        return signals;
    }

    /// <summary>128 plus the signal's number, as a shell reports a process a signal ended.</summary>
    public static int ExitCodeOf(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 129,
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "not a quit signal"),
    };

    /// <summary>Runs on a thread of the runtime's, never the main thread: it only records and wakes.</summary>
    internal void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        int code = ExitCodeOf(context.Signal);
        long now = _time.GetTimestamp();
        if (Interlocked.CompareExchange(ref _exitCode, code, 0) != 0)
        {
            // A first not yet stamped is being handled this very moment: this is the same request.
            long first = Volatile.Read(ref _firstAt);
            if (first == 0 || _time.GetElapsedTime(first, now) < SameRequest)
            {
                return;
            }
            _log.WriteLine($"kiln-player: {context.Signal} again, ending at once");
            _endNow(code);
            return;
        }
        Volatile.Write(ref _firstAt, now);
        _log.WriteLine($"kiln-player: {context.Signal}, quitting at the end of the frame");
        _received.Cancel();
        new Thread(() =>
        {
            Thread.Sleep(_grace);
            _log.WriteLine($"kiln-player: the quit did not finish within {_grace.TotalSeconds:0.###} s, ending at once");
            _endNow(code);
        })
        { IsBackground = true, Name = "quit watchdog" }.Start();
    }

    public void Dispose()
    {
        _listening?.Join();
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
