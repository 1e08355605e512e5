namespace toqn.runtime;

/// <summary>Marker read by the binding generator; the running host reads none.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ToQnRegisterAttribute : ToQnAttribute
{
}
