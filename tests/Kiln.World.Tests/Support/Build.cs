/*
 * Creates named objects in the engine world, places each before its one component is added, and
 * advances the world by a single frame.
 */
using KilnEngine.Physics2D;

namespace KilnEngine.World.Tests.Support;

/// <summary>Small scene builders for the tests.</summary>
internal static class Build
{
    public static T At<T>(string name, float x, float y, int layer = 0)
        where T : Component
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(x, y, 0f);
        return go.AddComponent<T>();
    }

    public static BoxCollider2D Box(string name, float x, float y, float w = 1f, float h = 1f, int layer = 0)
    {
        // The collider is attached with its own default size first and resized afterwards.
        var box = At<BoxCollider2D>(name, x, y, layer);
        box.size = new Vector2(w, h);
        return box;
    }

    /// <summary>One frame of exactly one fixed step.</summary>
    public static void FixedStep() => Engine.Step(0.02f);
}
