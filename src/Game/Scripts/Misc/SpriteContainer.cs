using KilnEngine.Rendering;

/// <summary>A named table of sprites.</summary>
public class SpriteContainer : ObjectContainer<Sprite>
{
}
