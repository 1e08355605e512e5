namespace KilnEngine;

/// <summary>What a bundle entry's payload holds. The byte values are stored in bundle files: never renumber.</summary>
public enum AssetKind : byte
{
    /// <summary>PNG image bytes.</summary>
    Texture = 1,

    /// <summary>JSON: texture path, rect, pivot, pixels per unit.</summary>
    Sprite = 2,

    /// <summary>Raw bytes, read as UTF-8 text on request.</summary>
    Text = 3,

    /// <summary>TrueType or OpenType font bytes.</summary>
    Font = 4,

    /// <summary>JSON: a settings object's type name and fields.</summary>
    Settings = 5,

    /// <summary>JSON: an object tree with components.</summary>
    Template = 6,

    /// <summary>JSON: shader name and properties.</summary>
    Material = 7,

    /// <summary>JSON: tile sprite, colour and collider type.</summary>
    Tile = 8,

    /// <summary>JSON: tracks with clips.</summary>
    Timeline = 9,

    /// <summary>JSON: spline knots.</summary>
    Spline = 10,
}
