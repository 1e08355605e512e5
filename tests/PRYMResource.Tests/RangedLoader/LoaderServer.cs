using Kiln.DevServer;

namespace PRYMResource.Tests.RangedLoader;

/// <summary>One dev server for the loader's tests.</summary>
public sealed class LoaderServer : IDisposable
{
    public LoaderServer() => Server.Start();

    internal DevServerHost Server { get; } = new();

    public void Dispose() => Server.Dispose();
}
