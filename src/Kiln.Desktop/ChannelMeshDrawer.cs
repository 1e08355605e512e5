using KilnEngine.Rendering;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace KilnEngine.Desktop;

/// <summary>
/// Draws triangles whose vertices carry the extra channels of the UI effects (uv1 to uv3, normal, tangent, the
/// position in canvas space) with the bound program. The batch of raylib has room for none of them, so each such
/// mesh goes out as a vertex array of its own, under the same projection and model-view the batch uses.
/// </summary>
internal sealed class ChannelMeshDrawer
{
    public readonly record struct Corner(FrameVertex Vertex, FrameVertexChannels Channels);

    // position 3, uv0 2, colour 4, uv1 4, uv2 4, uv3 4, normal 3, tangent 4, canvas 2
    private static readonly (string Name, int Size)[] Attributes =
    [
        ("vertexPosition", 3), ("vertexTexCoord", 2), ("vertexColor", 4), ("vertexUV1", 4), ("vertexUV2", 4),
        ("vertexUV3", 4), ("vertexNormal", 3), ("vertexTangent", 4), ("vertexCanvas", 2),
    ];

    private static readonly int Stride = Attributes.Sum(a => a.Size);

    private readonly Dictionary<uint, int[]> _locations = [];
    private float[] _data = new float[1024];

    /// <summary>Draws <paramref name="corners"/> (three per triangle) with <paramref name="shader"/> and <paramref name="textureId"/>.</summary>
    public unsafe void Draw(RlShader shader, uint textureId, ReadOnlySpan<Corner> corners)
    {
        if (corners.Length < 3) { return; }
        Rlgl.DrawRenderBatchActive();
        int needed = corners.Length * Stride;
        if (_data.Length < needed) { Array.Resize(ref _data, Math.Max(needed, _data.Length * 2)); }
        int at = 0;
        foreach (ref readonly Corner corner in corners)
        {
            var v = corner.Vertex;
            var c = corner.Channels;
            Put(ref at, v.X, v.Y, 0);
            Put(ref at, v.U, v.V);
            Put(ref at, v.R / 255f, v.G / 255f, v.B / 255f, v.A / 255f);
            Put(ref at, c.Uv1.x, c.Uv1.y, c.Uv1.z, c.Uv1.w);
            Put(ref at, c.Uv2.x, c.Uv2.y, c.Uv2.z, c.Uv2.w);
            Put(ref at, c.Uv3.x, c.Uv3.y, c.Uv3.z, c.Uv3.w);
            Put(ref at, c.Normal.x, c.Normal.y, c.Normal.z);
            Put(ref at, c.Tangent.x, c.Tangent.y, c.Tangent.z, c.Tangent.w);
            Put(ref at, c.CanvasPosition.x, c.CanvasPosition.y);
        }

        Rlgl.EnableShader(shader.Id);
        System.Numerics.Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(Raylib.GetShaderLocation(shader, "mvp"), mvp);
        int sampler = Raylib.GetShaderLocation(shader, "texture0");
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        int slot = 0;
        if (sampler >= 0) { Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1); }

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (float* data = _data)
        {
            vbo = Rlgl.LoadVertexBuffer(data, needed * sizeof(float), false);
        }
        int[] locations = LocationsOf(shader);
        int offset = 0;
        for (int i = 0; i < Attributes.Length; i++)
        {
            if (locations[i] >= 0)
            {
                Rlgl.SetVertexAttribute((uint)locations[i], Attributes[i].Size, 0x1406 /* float */, false, Stride * sizeof(float), offset * sizeof(float));
                Rlgl.EnableVertexAttribute((uint)locations[i]);
            }
            offset += Attributes[i].Size;
        }
        Rlgl.DrawVertexArray(0, corners.Length);
        for (int i = 0; i < Attributes.Length; i++)
        {
            if (locations[i] >= 0) { Rlgl.DisableVertexAttribute((uint)locations[i]); }
        }
        Rlgl.DisableVertexArray();
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
        Rlgl.DisableTexture();
        // The batch binds its own program again on its next draw.
        Rlgl.EnableShader(shader.Id);
    }

    private int[] LocationsOf(RlShader shader)
    {
        if (!_locations.TryGetValue(shader.Id, out var found))
        {
            found = [.. Attributes.Select(a => Raylib.GetShaderLocationAttrib(shader, a.Name))];
            _locations[shader.Id] = found;
        }
        return found;
    }

    private void Put(ref int at, float a, float b) { _data[at++] = a; _data[at++] = b; }

    private void Put(ref int at, float a, float b, float c) { _data[at++] = a; _data[at++] = b; _data[at++] = c; }

    private void Put(ref int at, float a, float b, float c, float d) { _data[at++] = a; _data[at++] = b; _data[at++] = c; _data[at++] = d; }
}
