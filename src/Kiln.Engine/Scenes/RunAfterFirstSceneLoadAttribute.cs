using System.Diagnostics.CodeAnalysis;

namespace KilnEngine;

/// <summary>
/// Names a static method without parameters that the engine calls once, right after the world's first scene has been
/// built (before the scene-loaded handlers run). Placed on the assembly that holds the method.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class RunAfterFirstSceneLoadAttribute(
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type,
    string method) : Attribute
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
    public Type Type { get; } = type;

    public string Method { get; } = method;
}
