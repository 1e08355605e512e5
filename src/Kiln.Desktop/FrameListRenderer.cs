using KilnEngine.Desktop.Text;
using KilnEngine.Rendering;
using Raylib_cs;

namespace KilnEngine.Desktop;

/// <summary>
/// Turns a <see cref="FrameList"/> into raylib/rlgl draw calls. Call <see cref="Render"/> between
/// the window's begin and end of drawing. Vertices are in target pixels with y up, so the
/// projection is set up y-up and nothing is flipped per vertex.
/// </summary>
public sealed class FrameListRenderer : IDisposable
{
    private readonly GpuTextures _textures = new();
    private readonly ShaderPrograms _shaders;
    private readonly TextDrawer _text;
    private PixelRect _viewport;
    private int _targetHeight;
    private bool _inTextureMode;

    public FrameListRenderer(Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        _shaders = new ShaderPrograms(warn);
        _text = new TextDrawer(warn);
    }

    /// <summary>Textures and render targets currently held on the GPU.</summary>
    public int GpuTextureCount => _textures.Count;

    public void Render(FrameList frame, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _text.Prepare(frame);
        Rlgl.DisableBackfaceCulling();
        _shaders.Reset();
        SwitchTarget(new RenderTargetSwitch(null, new PixelRect(0, 0, screenWidth, screenHeight), ClearMode.SolidColor, 0, 0, 0, 255), screenWidth, screenHeight);
        _shaders.Bind(null);

        ReadOnlySpan<FrameVertex> vertices = frame.Vertices;
        ReadOnlySpan<int> indices = frame.Indices;
        uint white = Rlgl.GetTextureIdDefault();
        foreach (ref readonly DrawItem item in frame.Items)
        {
            switch (item.Kind)
            {
                case DrawItemKind.Target:
                    SwitchTarget(item.Target!, screenWidth, screenHeight);
                    break;
                case DrawItemKind.Quad:
                    _shaders.Bind(item.Material);
                    Rlgl.SetTexture(item.Texture is null ? white : _textures.GetTextureId(item.Texture));
                    Rlgl.Begin(DrawMode.Quads);
                    for (int i = item.VertexStart, end = item.VertexStart + 4; i < end; i++)
                    {
                        Emit(vertices[i]);
                    }
                    Rlgl.End();
                    break;
                case DrawItemKind.Mesh:
                    _shaders.Bind(item.Material);
                    Rlgl.SetTexture(item.Texture is null ? white : _textures.GetTextureId(item.Texture));
                    Rlgl.Begin(DrawMode.Triangles);
                    for (int i = item.IndexStart, end = item.IndexStart + item.IndexCount; i < end; i++)
                    {
                        Emit(vertices[item.VertexStart + indices[i]]);
                    }
                    Rlgl.End();
                    break;
                case DrawItemKind.Text:
                    _shaders.Bind(null);
                    Project(yDown: true);
                    _text.Draw(item.Text!, _targetHeight);
                    Project(yDown: false);
                    break;
            }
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
