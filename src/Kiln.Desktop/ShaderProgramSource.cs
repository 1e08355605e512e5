namespace KilnEngine.Desktop;

/// <summary>
/// The GLSL of one shader name and the material properties it reads: each uniform named after
/// a material property, with the value used when the material does not set it.
/// </summary>
internal sealed record ShaderProgramSource(
    string Name,
    string VertexSource,
    string FragmentSource,
    IReadOnlyList<ShaderUniform> Uniforms);
