namespace KilnEngine;

/// <summary>
/// The main thread's dispatch context: work posted from any thread runs on the main thread at the start of
/// the next frame (at once when posted from the main thread). Awaits that capture it resume there.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    public static readonly MainThreadContext Instance = new();

    private MainThreadContext()
    {
    }

    public override void Post(SendOrPostCallback d, object? state) => Engine.World.Post(() => d(state));

    public override SynchronizationContext CreateCopy() => this;
}
