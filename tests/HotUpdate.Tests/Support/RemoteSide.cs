using Kiln.DevServer;

namespace HotUpdate.Tests.Support;

/// <summary>One dev server for a test class; each test starts with no content, faults or requests.</summary>
public sealed class RemoteSide : IDisposable
{
    public RemoteSide() => Server.Start();

    internal DevServerHost Server { get; } = new();

    public void Dispose() => Server.Dispose();
}
