using KilnEngine;

namespace Kiln.Player.Demo;

/// <summary>A small scene built in code: a spinning object, a spawner whose sparks burn out, and a
/// counter of fixed steps. It exercises the lifecycle, routines, delayed calls and destroy.</summary>
internal static class DemoScene
{
    public const string Name = "demo";

    public static void Register() => SceneManager.RegisterScene(0, Name, Build);

    private static void Build()
    {
        var spinner = new GameObject("Spinner", typeof(Spinner));
        spinner.transform.position = new Vector3(0f, 1f, 0f);
        new GameObject("Spawner", typeof(Spawner));
        new GameObject("StepCounter", typeof(StepCounter));
    }
}
