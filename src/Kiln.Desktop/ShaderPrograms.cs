/*
 * Turns a material into GPU state for the draws that follow. Bind gets the program for the
 * material's shader name from Find, which has Compile build it from ShaderSources on first
 * request, then uploads the uniforms Compile located. The last program and material are
 * remembered, so repeated binds cost nothing until Reset clears them and ends shader mode. Draws
 * are batched, so both flush before changing anything.
 */
using KilnEngine.Rendering;
using Raylib_cs;
using Material = KilnEngine.Rendering.Material;
using RlShader = Raylib_cs.Shader;

namespace KilnEngine.Desktop;

/// <summary>
/// Compiles the known shader programs on first use and binds the one a material names, with the
/// material's properties as uniforms. An unknown shader name draws with the default sprite
/// program and is reported once.
/// </summary>
internal sealed class ShaderPrograms : IDisposable
{
    private readonly Dictionary<string, Program> _programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly Action<string> _warn;
    private Material? _boundMaterial;
    private Program? _bound;
    /// <summary>
    /// Needed beside _boundMaterial because null is a valid material: without it a first Bind(null)
    /// would look already bound and set nothing.
    /// </summary>
    private bool _anyBound;

    public ShaderPrograms(Action<string> warn)
    {
        _warn = warn;
    }

    /// <summary>
    /// Makes <paramref name="material"/> (null: the default sprite material) current. Flushes the
    /// batch first when anything changes, since uniforms apply to everything not yet drawn.
    /// </summary>
    public void Bind(Material? material)
    {
        // Compares references, not contents: properties changed on the material already bound
        // reach the GPU only after a Reset or after another material was bound in between.
        if (_anyBound && ReferenceEquals(material, _boundMaterial))
        {
            return;
        }
        Program program = Find(material?.shader.name ?? Rendering.Shader.SpriteDefault);
        Rlgl.DrawRenderBatchActive();
        if (!ReferenceEquals(program, _bound))
        {
            Raylib.BeginShaderMode(program.Shader);
        }
        // A GL program keeps its uniform values between draws, so each located uniform is written
        // again, with its default where the material has none; otherwise the previous material's
        // tint would carry over.
        foreach (var (uniform, location) in program.Locations)
        {
            SetUniform(program.Shader, uniform, location, material);
        }
        _bound = program;
        _boundMaterial = material;
        _anyBound = true;
    }

    /// <summary>The program bound last, for draws that feed it vertex channels of their own.</summary>
    public RlShader BoundShader => _bound?.Shader ?? throw new InvalidOperationException("No shader program is bound.");

    /// <summary>Forgets the bound state; the next bind sets everything again.</summary>
    public void Reset()
    {
        if (_anyBound)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
        }
        _anyBound = false;
        _bound = null;
        _boundMaterial = null;
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
        {
            Raylib.UnloadShader(program.Shader);
        }
        _programs.Clear();
    }

    private Program Find(string name)
    {
        if (_programs.TryGetValue(name, out var program))
        {
            return program;
        }
        var source = ShaderSources.All.FirstOrDefault(s => s.Name == name);
        if (source is null)
        {
            if (_reportedUnknown.Add(name))
            {
                _warn($"Shader '{name}' has no desktop program; drawing it with {Rendering.Shader.SpriteDefault}.");
            }
            // The recursion ends after one step because ShaderSources.All has an entry for the
            // default sprite name.
            program = Find(Rendering.Shader.SpriteDefault);
        }
        else
        {
            program = Compile(source);
        }
        // The fallback is stored under the unknown name too, so later lookups return early with
        // the same instance as the default, which Bind compares by reference to avoid a shader
        // switch.
        _programs[name] = program;
        return program;
    }

    private static Program Compile(ShaderProgramSource source)
    {
        RlShader shader = Raylib.LoadShaderFromMemory(source.VertexSource, source.FragmentSource);
        // When compiling fails raylib can hand back its default shader, which passes as valid, so
        // the id is compared as well.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The shader program '{source.Name}' did not compile (see the messages above).");
        }
        // A uniform the linked program does not use has location -1 and is dropped here, so
        // SetUniform only sees real locations.
        var locations = source.Uniforms
            .Select(u => (u, Raylib.GetShaderLocation(shader, u.Name)))
            .Where(pair => pair.Item2 >= 0)
            .ToArray();
        return new Program(shader, locations);
    }

    private static void SetUniform(RlShader shader, ShaderUniform uniform, int location, Material? material)
    {
        if (uniform.IsKeyword)
        {
            Raylib.SetShaderValue(shader, location, material is not null && material.IsKeywordEnabled(uniform.Name) ? 1f : 0f, ShaderUniformDataType.Float);
        }
        else if (uniform.IsVector)
        {
            var value = material is not null && material.Vectors.TryGetValue(uniform.Name, out var set)
                ? new System.Numerics.Vector4(set.X, set.Y, set.Z, set.W)
                : new System.Numerics.Vector4(uniform.X, uniform.Y, uniform.Z, uniform.W);
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);
        }
        else
        {
            float value = material is not null && material.Floats.TryGetValue(uniform.Name, out float set) ? set : uniform.X;
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        }
    }

    private sealed record Program(RlShader Shader, (ShaderUniform Uniform, int Location)[] Locations);
}
