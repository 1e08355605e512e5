namespace KilnEngine;

/// <summary>A scene load that a routine can wait for; done once the scene's objects exist.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    internal void MarkLoaded() => Complete();
}
