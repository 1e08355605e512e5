using System.Reflection;
using Kiln.BindGen.IdTable;

namespace Kiln.BindGen.Surface;

/// <summary>A delegate row resolved: the callback type and the host-callback class that proxies it.</summary>
public sealed class BoundDelegate
{
    public required DelegateRow Row { get; init; }

    public required Type HostType { get; init; }

    public required string ProxyClass { get; init; }

    public MethodInfo Invoke => HostType.GetMethod("Invoke")!;
}
