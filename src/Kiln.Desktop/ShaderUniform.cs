namespace KilnEngine.Desktop;

/// <summary>
/// A vec4 or float uniform read from the material property of the same name, or (<see cref="IsKeyword"/>) a float
/// that is 1 while the material has the keyword of that name on.
/// </summary>
internal sealed record ShaderUniform(string Name, bool IsVector, float X, float Y = 0, float Z = 0, float W = 0, bool IsKeyword = false);
