using System.Net.Sockets;
using Kiln.DevServer;
using KilnEngine;

namespace Kiln.Player.Content;

/// <summary>
/// The in-process remote side, built and started on a thread of the pool once the first frame has ended: its port
/// is bound already, so the boot's requests wait in the port's queue until it answers, while the first frame waits
/// for nothing. (Started alongside the first frame, its hundreds of type loads slowed that frame by about a third.)
/// Disposing it stops the server: at once when it is up, otherwise as soon as it is, since a run that ends
/// before then (a single frame) should not wait for a server it never used.
/// </summary>
internal sealed class BackgroundServer : IDisposable
{
    private readonly Socket _listening;
    private readonly Func<DevServerHost> _start;
    private Task<DevServerHost>? _starting;

    /// <param name="listening">The bound port, closed here if the server never starts.</param>
    /// <param name="start">Builds the server and starts it on <paramref name="listening"/>.</param>
    public BackgroundServer(Socket listening, Func<DevServerHost> start)
    {
        _listening = listening;
        _start = start;
        Engine.AddPhaseHandler(FramePhase.FrameEnd, Begin);
    }

    private void Begin()
    {
        Engine.RemovePhaseHandler(FramePhase.FrameEnd, Begin);
        _starting = Task.Run(_start);
        _ = _starting.ContinueWith(failed => Log.Error($"kiln-player: the remote side could not start: {failed.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public void Dispose()
    {
        Engine.RemovePhaseHandler(FramePhase.FrameEnd, Begin);
        switch (_starting)
        {
            case null:
                _listening.Dispose();
                break;
            case { IsCompletedSuccessfully: true }:
                _starting.Result.Dispose();
                break;
            case { IsCompleted: false }:
                _ = _starting.ContinueWith(started => started.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
                break;
        }
    }
}
