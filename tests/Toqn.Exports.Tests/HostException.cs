namespace Toqn.Conformance;

/// <summary>What the test host raises from the throw callback.</summary>
public sealed class HostException(string message) : Exception(message);
