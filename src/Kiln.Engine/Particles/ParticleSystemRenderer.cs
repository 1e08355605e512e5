using KilnEngine.Rendering;

namespace KilnEngine.Particles;

/// <summary>Draws the live particles of the system on the same object as quads facing the camera, in
/// the order they were made, each tinted by its start colour.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    /// <summary>The picture of each particle; none draws plain quads.</summary>
    public Texture2D? texture { get; set; }

    internal override void Emit(FrameList frame, in CameraView view)
    {
        if (GetComponent<ParticleSystem>() is not { } system)
        {
            return;
        }

        var image = texture is { IsReleased: false } t ? t : null;
        foreach (var p in system.LiveParticles)
        {
            var half = p.startSize * 0.5f;
            Color32 tint = p.startColor;
            var (x, y) = view.ToPixel(p.position);
            var scale = view.PixelsPerUnit(view.ToCameraSpace(p.position).z) * half;
            frame.AddQuad(image, sharedMaterial,
                new FrameVertex(x - scale, y - scale, 0f, 0f, tint.r, tint.g, tint.b, tint.a),
                new FrameVertex(x + scale, y - scale, 1f, 0f, tint.r, tint.g, tint.b, tint.a),
                new FrameVertex(x + scale, y + scale, 1f, 1f, tint.r, tint.g, tint.b, tint.a),
                new FrameVertex(x - scale, y + scale, 0f, 1f, tint.r, tint.g, tint.b, tint.a));
        }
    }
}
