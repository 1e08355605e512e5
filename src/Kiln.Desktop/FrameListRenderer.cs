using KilnEngine.Desktop.Text;
using KilnEngine.Rendering;
using Raylib_cs;
using Material = KilnEngine.Rendering.Material;
using Texture = KilnEngine.Rendering.Texture;

namespace KilnEngine.Desktop;

/// <summary>
/// Turns a <see cref="FrameList"/> into raylib/rlgl draw calls. Call <see cref="Render"/> between
/// the window's begin and end of drawing. Vertices are in target pixels with y up, so the
/// projection is set up y-up and nothing is flipped per vertex. It changes no global state: the window's
/// start hands <see cref="TextMetrics"/> to the UI's default font, so text is laid out as it is drawn.
/// </summary>
public sealed class FrameListRenderer : IDisposable
{
    private readonly GpuTextures _textures = new();
    private readonly ShaderPrograms _shaders;
    private readonly TextDrawer _text;
    private readonly ChannelMeshDrawer _channels = new();
    private readonly List<ChannelMeshDrawer.Corner> _corners = [];
    private readonly DrawnFontMetrics _metrics;
    private PixelRect _viewport;
    private int _targetHeight;
    private bool _inTextureMode;

    public FrameListRenderer(Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        _shaders = new ShaderPrograms(warn);
        _text = new TextDrawer(warn);
        _metrics = new DrawnFontMetrics(_text);
    }

    /// <summary>Measures text with the glyphs this renderer draws; valid until it is disposed.</summary>
    public KilnEngine.UI.IFontMetrics TextMetrics => _metrics;

    /// <summary>Textures and render targets currently held on the GPU.</summary>
    public int GpuTextureCount => _textures.Count;

    public void Render(FrameList frame, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _text.Prepare(frame);
        Rlgl.DisableBackfaceCulling();
        _shaders.Reset();
        var screen = new PixelRect(0, 0, screenWidth, screenHeight);
        // Whatever no camera covers is black; skipped when the first camera clears the whole screen anyway.
        bool firstClearsScreen = frame.Count > 0 && frame.Items[0].Target is { Target: null, Clear: ClearMode.SolidColor } first && first.Viewport == screen;
        SwitchTarget(new RenderTargetSwitch(null, screen, firstClearsScreen ? ClearMode.Nothing : ClearMode.SolidColor, 0, 0, 0, 255), screenWidth, screenHeight);
        _shaders.Bind(null);

        ReadOnlySpan<FrameVertex> vertices = frame.Vertices;
        ReadOnlySpan<int> indices = frame.Indices;
        ReadOnlySpan<FrameVertexChannels> channels = frame.Channels;
        uint white = Rlgl.GetTextureIdDefault();
        // Consecutive quads with the same texture and material share one open quad run.
        bool quadsOpen = false;
        Texture? runTexture = null;
        Material? runMaterial = null;
        foreach (ref readonly DrawItem item in frame.Items)
        {
            if (item.Kind == DrawItemKind.Quad)
            {
                if (!quadsOpen || !ReferenceEquals(item.Texture, runTexture) || !ReferenceEquals(item.Material, runMaterial))
                {
                    if (quadsOpen) { Rlgl.End(); }
                    _shaders.Bind(item.Material);
                    Rlgl.SetTexture(item.Texture is null ? white : _textures.GetTextureId(item.Texture));
                    Rlgl.Begin(DrawMode.Quads);
                    quadsOpen = true;
                    runTexture = item.Texture;
                    runMaterial = item.Material;
                }
                EmitQuad(vertices.Slice(item.VertexStart, 4));
                continue;
            }
            if (quadsOpen)
            {
                Rlgl.End();
                quadsOpen = false;
            }
            switch (item.Kind)
            {
                case DrawItemKind.Target:
                    SwitchTarget(item.Target!, screenWidth, screenHeight);
                    break;
                case DrawItemKind.Mesh when item.HasChannels:
                    _shaders.Bind(item.Material);
                    _corners.Clear();
                    for (int i = item.IndexStart, end = item.IndexStart + item.IndexCount; i < end; i++)
                    {
                        _corners.Add(new(vertices[item.VertexStart + indices[i]], channels[item.ChannelStart + indices[i]]));
                    }
                    _channels.Draw(_shaders.BoundShader, item.Texture is null ? white : _textures.GetTextureId(item.Texture), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_corners));
                    break;
                case DrawItemKind.Mesh:
                    _shaders.Bind(item.Material);
                    // Triangles go out as quads with the last corner repeated: a change of draw mode
                    // opens a new batch entry on the default texture, which drew textured meshes white.
                    Rlgl.SetTexture(item.Texture is null ? white : _textures.GetTextureId(item.Texture));
                    Rlgl.Begin(DrawMode.Quads);
                    for (int i = item.IndexStart, end = item.IndexStart + item.IndexCount; i + 2 < end; i += 3)
                    {
                        Emit(vertices[item.VertexStart + indices[i]]);
                        Emit(vertices[item.VertexStart + indices[i + 1]]);
                        ref readonly FrameVertex last = ref vertices[item.VertexStart + indices[i + 2]];
                        Emit(last);
                        Emit(last);
                    }
                    Rlgl.End();
                    break;
                case DrawItemKind.Text when item.Text!.Material is { } effect && effect.shader.name == Rendering.Shader.UIOutline:
                    Project(yDown: true);
                    Clipped(item.Text, run => DrawOutlined(run, effect));
                    Project(yDown: false);
                    break;
                case DrawItemKind.Text:
                    _shaders.Bind(null);
                    Project(yDown: true);
                    DrawText(item.Text!);
                    Project(yDown: false);
                    break;
            }
        }
        if (quadsOpen)
        {
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        _shaders.Reset();
        if (_inTextureMode)
        {
            Raylib.EndTextureMode();
            _inTextureMode = false;
        }
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _text.Dispose();
        _shaders.Dispose();
        _textures.Dispose();
    }

    /// <summary>A run with a clip rect is cut to it by the scissor test (framebuffer pixels, y up like the run).</summary>
    private void DrawText(TextRun run) => Clipped(run, r => _text.Draw(r, _targetHeight));

    /// <summary>
    /// Glyphs drawn by the outline program: each grown by the outline's width (in the text's units, so by its scale in
    /// pixels), with the atlas's size and the atlas-to-screen scale as the program's texel measure.
    /// </summary>
    private void DrawOutlined(TextRun run, Material effect)
    {
        _shaders.Bind(effect);
        var shader = _shaders.BoundShader;
        float units = effect.IsKeywordEnabled(UIEffectShaderSources.UIOutlineKeyword) ? effect.GetFloat("_OutlineWidthOutside") : effect.GetFloat("_OutlineWidthInside");
        float pixelsPerUnit = run.MeasuredSize > 0 ? run.Size / run.MeasuredSize : 1;
        int ratio = Raylib.GetShaderLocation(shader, "_MainTexRatio");
        int texelScale = Raylib.GetShaderLocation(shader, "_OutlineTexelScale");
        foreach (var (atlas, atlasScale, corners) in _text.EffectQuads(run, _targetHeight, units * pixelsPerUnit))
        {
            Raylib.SetShaderValue(shader, ratio, new System.Numerics.Vector4(atlas.Width, atlas.Height, 1, 1), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, texelScale, pixelsPerUnit / atlasScale, ShaderUniformDataType.Float);
            _channels.Draw(shader, atlas.Id, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(corners));
        }
        // The uniforms above are this run's: the next bind of the material sets its own values again.
        _shaders.Reset();
    }

    private void Clipped(TextRun run, Action<TextRun> draw)
    {
        if (run.Clip is not { } clip)
        {
            draw(run);
            return;
        }
        int left = (int)float.Floor(clip.xMin);
        int bottom = (int)float.Floor(clip.yMin);
        int right = (int)float.Ceiling(clip.xMax);
        int top = (int)float.Ceiling(clip.yMax);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(left, bottom, Math.Max(0, right - left), Math.Max(0, top - bottom));
        draw(run);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>One quad; a sprite's four corners usually share a tint, which is then set once.</summary>
    private static void EmitQuad(ReadOnlySpan<FrameVertex> corners)
    {
        ref readonly FrameVertex first = ref corners[0];
        bool oneTint = true;
        for (int i = 1; i < 4; i++)
        {
            ref readonly FrameVertex v = ref corners[i];
            oneTint &= v.R == first.R && v.G == first.G && v.B == first.B && v.A == first.A;
        }
        if (!oneTint)
        {
            foreach (ref readonly FrameVertex corner in corners)
            {
                Emit(corner);
            }
            return;
        }
        Rlgl.Color4ub(first.R, first.G, first.B, first.A);
        foreach (ref readonly FrameVertex corner in corners)
        {
            Rlgl.TexCoord2f(corner.U, corner.V);
            Rlgl.Vertex2f(corner.X, corner.Y);
        }
    }

    private static void Emit(in FrameVertex vertex)
    {
        Rlgl.Color4ub(vertex.R, vertex.G, vertex.B, vertex.A);
        Rlgl.TexCoord2f(vertex.U, vertex.V);
        Rlgl.Vertex2f(vertex.X, vertex.Y);
    }

    private void SwitchTarget(RenderTargetSwitch target, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        if (_inTextureMode)
        {
            Raylib.EndTextureMode();
            _inTextureMode = false;
        }
        int width = screenWidth;
        int height = screenHeight;
        if (target.Target is not null)
        {
            RenderTexture2D framebuffer = _textures.GetRenderTarget(target.Target);
            Raylib.BeginTextureMode(framebuffer);
            _inTextureMode = true;
            width = framebuffer.Texture.Width;
            height = framebuffer.Texture.Height;
        }
        _targetHeight = height;
        _viewport = Clip(target.Viewport, width, height);
        Rlgl.Viewport(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);
        Project(yDown: false);
        if (target.Clear == ClearMode.SolidColor && _viewport.Width > 0 && _viewport.Height > 0)
        {
            // A clear ignores the viewport; the scissor keeps it to this camera's rectangle.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);
            Rlgl.ClearColor(target.ClearR, target.ClearG, target.ClearB, target.ClearA);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
        }
    }

    private void Project(bool yDown)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double left = _viewport.X;
        double right = _viewport.X + _viewport.Width;
        if (yDown)
        {
            // raylib's text drawing lays glyphs out downwards from the top of the target.
            Rlgl.Ortho(left, right, _targetHeight - _viewport.Y, _targetHeight - _viewport.Y - _viewport.Height, 0, 1);
        }
        else
        {
            Rlgl.Ortho(left, right, _viewport.Y, _viewport.Y + _viewport.Height, 0, 1);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static PixelRect Clip(PixelRect viewport, int width, int height)
    {
        int x0 = Math.Clamp(viewport.X, 0, width);
        int y0 = Math.Clamp(viewport.Y, 0, height);
        int x1 = Math.Clamp(viewport.X + viewport.Width, 0, width);
        int y1 = Math.Clamp(viewport.Y + viewport.Height, 0, height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
