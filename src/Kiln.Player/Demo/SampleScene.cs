using KilnEngine;
using KilnEngine.Rendering;

namespace Kiln.Player.Demo;

/// <summary>
/// The scene the player shows until scenes come from the packed folder: solid-colour sprites at
/// known places (two of them overlapping, to show sorting order) and a line of Chinese and English
/// text. The camera shows 100 pixels per world unit in a 960x540 window, centred on the origin.
/// </summary>
internal static class SampleScene
{
    public const int Width = 960;
    public const int Height = 540;
    public const string Name = "sample";
    public const string Text = "中文 Kiln 引擎 Hello, world";

    public static void Register() => SceneManager.RegisterScene(0, Name, Build);

    private static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = Height / 200f;
        camera.backgroundColor = new Color32(24, 24, 40, 255);

        var white = SolidSprite(new Color32(255, 255, 255, 255));
        AddSprite("Red", SolidSprite(new Color32(220, 40, 40, 255)), new Vector3(-3f, 1f), Color.white, 0);
        AddSprite("Green", white, new Vector3(0f, 1f), new Color32(40, 200, 80, 255), 0);
        AddSprite("Blue", SolidSprite(new Color32(40, 80, 220, 255)), new Vector3(3f, 1f), Color.white, 0);
        AddSprite("Yellow (in front)", SolidSprite(new Color32(240, 210, 40, 255)), new Vector3(3.5f, 1.5f), Color.white, 1);
        AddSprite("Magenta (behind)", SolidSprite(new Color32(200, 40, 200, 255)), new Vector3(2.5f, 0.5f), Color.white, -1);

        var label = new GameObject("Label");
        label.transform.position = new Vector3(-4.4f, -0.6f, 0f);
        var text = label.AddComponent<TextRenderer>();
        text.text = Text;
        text.fontSize = 0.48f;
        text.color = Color.white;
    }

    private static void AddSprite(string name, Sprite sprite, Vector3 position, Color tint, int order)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.position = position;
        var renderer = gameObject.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = tint;
        renderer.sortingOrder = order;
    }

    /// <summary>A one-unit square sprite of one colour (64 pixels at 64 pixels per unit).</summary>
    private static Sprite SolidSprite(Color32 color)
    {
        var texture = new Texture2D(64, 64);
        texture.Fill(color);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64f);
    }
}
