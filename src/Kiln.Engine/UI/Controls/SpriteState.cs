using KilnEngine.Rendering;

namespace KilnEngine.UI;

/// <summary>The sprites a selectable swaps to in its states.</summary>
public record struct SpriteState(Sprite? highlightedSprite, Sprite? pressedSprite, Sprite? selectedSprite, Sprite? disabledSprite);
