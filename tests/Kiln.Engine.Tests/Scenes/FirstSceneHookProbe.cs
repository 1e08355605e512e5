using KilnEngine;
using KilnEngine.Tests.Scenes;

[assembly: RunAfterFirstSceneLoad(typeof(FirstSceneHookProbe), "Failing")]
[assembly: RunAfterFirstSceneLoad(typeof(FirstSceneHookProbe), "Record")]

namespace KilnEngine.Tests.Scenes;

/// <summary>Hooks the engine calls after a world's first scene: one fails, one notes the scene it finds.</summary>
internal static class FirstSceneHookProbe
{
    // Per thread: the hooks run on the thread that loads the scene, and other tests load scenes too.
    [ThreadStatic] private static List<string>? s_seen;

    public static List<string> Seen => s_seen ??= [];

    private static void Failing() => throw new InvalidOperationException("hook failed");

    private static void Record() => Seen.Add(SceneManager.ActiveScene.Name + " " + (GameObject.Find("boot-root") is not null));
}
