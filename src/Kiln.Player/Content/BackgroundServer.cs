using System.Net.Sockets;
using Kiln.DevServer;
using KilnEngine;

namespace Kiln.Player.Content;

/// <summary>
/// The in-process remote side, built and started on a thread of the pool once the first frame has ended and its
/// port is bound, so the boot's requests wait in the port's queue until it answers, while the first frame waits
/// for nothing. (Started alongside the first frame, its hundreds of type loads slowed that frame by about a third.)
/// Disposing it stops the server: at once when it is up, otherwise as soon as it is, since a run that ends
/// before then (a single frame) should not wait for a server it never used.
/// </summary>
internal sealed class BackgroundServer : IDisposable
{
    private readonly Task<Socket> _binding;
    private readonly Func<Socket, DevServerHost> _start;
    private Task<DevServerHost>? _starting;

    /// <param name="binding">Binds the port; it is closed here if the server never starts.</param>
    /// <param name="start">Builds the server and starts it on the bound port.</param>
    public BackgroundServer(Task<Socket> binding, Func<Socket, DevServerHost> start)
    {
        _binding = binding;
        _start = start;
        Engine.AddPhaseHandler(FramePhase.FrameEnd, Begin);
    }

    private void Begin()
    {
        Engine.RemovePhaseHandler(FramePhase.FrameEnd, Begin);
        _starting = _binding.ContinueWith(bound => _start(bound.Result), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _ = _starting.ContinueWith(failed => Log.Error($"kiln-player: the remote side could not start: {failed.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public void Dispose()
    {
        Engine.RemovePhaseHandler(FramePhase.FrameEnd, Begin);
        switch (_starting)
        {
            case null:
                _ = _binding.ContinueWith(bound => bound.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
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
