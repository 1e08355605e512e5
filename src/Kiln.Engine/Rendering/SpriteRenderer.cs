/*
 * Turns a sprite into one quad of target-pixel vertices for each camera view it is emitted to.
 * Emit measures the quad in local units around the pivot, mirrors it if asked, and sends each
 * corner through Corner, which applies the world matrix and then the view's projection.
 */
namespace KilnEngine.Rendering;

/// <summary>Draws a sprite as one textured quad at its transform, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    /// <summary>
    /// Null without a sprite, which makes the base class's bounds collapse to the transform's
    /// position.
    /// </summary>
    internal override Bounds? LocalBounds => sprite?.bounds;
    public Color color = Color.white;

    /// <summary>Mirrors the sprite around its pivot.</summary>
    public bool flipX;

    public bool flipY;

    /// <summary>The sprite's extent in world units, unscaled; zero without a sprite.</summary>
    public Vector2 size => sprite is { } s ? new Vector2(s.rect.width / s.pixelsPerUnit, s.rect.height / s.pixelsPerUnit) : Vector2.zero;

    internal override void Emit(FrameList frame, in CameraView view)
    {
        var s = sprite;
        if (s is null || !EngineObject.IsAlive(s) || s.texture.IsReleased)
        {
            return;
        }
        Texture2D texture = s.texture;
        Rect r = s.rect;
        float ppu = s.pixelsPerUnit;
        // Edges are relative to the pivot: a 64-pixel-wide rect with pivot.x 16 at 32 pixels per
        // unit runs from -0.5 to 1.5.
        float left = -s.pivot.x / ppu;
        float right = (r.width - s.pivot.x) / ppu;
        float bottom = -s.pivot.y / ppu;
        float top = (r.height - s.pivot.y) / ppu;
        float u0 = r.xMin / texture.width;
        float u1 = r.xMax / texture.width;
        float v0 = r.yMin / texture.height;
        float v1 = r.yMax / texture.height;
        // Negating and swapping keeps left below right (-0.5..1.5 becomes -1.5..0.5); swapping u
        // as well is what mirrors the image.
        if (flipX)
        {
            (left, right) = (-right, -left);
            (u0, u1) = (u1, u0);
        }
        if (flipY)
        {
            (bottom, top) = (-top, -bottom);
            (v0, v1) = (v1, v0);
        }

        Matrix4x4 toWorld = transform.localToWorldMatrix;
        // Light is sampled once, at the transform's position, so all four corners share one tint.
        Color32 tint = Lighting.Light2D.Any ? color * Lighting.Light2D.TintAt(transform.position) : color;
        frame.AddQuad(texture, sharedMaterial,
            Corner(view, toWorld, left, bottom, u0, v0, tint),
            Corner(view, toWorld, right, bottom, u1, v0, tint),
            Corner(view, toWorld, right, top, u1, v1, tint),
            Corner(view, toWorld, left, top, u0, v1, tint));
    }

    private static FrameVertex Corner(in CameraView view, in Matrix4x4 toWorld, float x, float y, float u, float v, Color32 tint)
    {
        var (px, py) = view.ToPixel(toWorld.MultiplyPoint3x4(new Vector3(x, y, 0f)));
        return new FrameVertex(px, py, u, v, tint.r, tint.g, tint.b, tint.a);
    }
}
