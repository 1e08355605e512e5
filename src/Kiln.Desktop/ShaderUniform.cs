namespace KilnEngine.Desktop;

/// <summary>A vec4 or float uniform read from the material property of the same name.</summary>
internal sealed record ShaderUniform(string Name, bool IsVector, float X, float Y = 0, float Z = 0, float W = 0);
