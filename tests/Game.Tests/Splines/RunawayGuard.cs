using KilnEngine;
using PRYM.Graphics.Splines;

namespace Game.Tests.Splines;

/// <summary>
/// On a template: once the placing tool above a copy holds <see cref="Limit"/> instances, takes its template away, which
/// ends a placement that would otherwise never stop.
/// </summary>
public sealed class RunawayGuard : Behaviour
{
    public const int Limit = 1000;

    void OnCreated()
    {
        if (transform.parent?.GetComponent<SplineInstantiate>() is { } tool && tool.instances.Count >= Limit)
            tool.m_ItemsToInstantiate[0].Prefab = null;
    }
}
