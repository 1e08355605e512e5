/*
 * Holds the GLSL of the sprite and UI programs and joins them with two further lists into All,
 * which ShaderPrograms searches by name. Each entry pairs its sources with the uniforms to fill on
 * a bind. Those names must match the GLSL declarations, or no location is found and the value is
 * not uploaded.
 */
using KilnEngine.Rendering;

namespace KilnEngine.Desktop;

/// <summary>The shader programs the desktop renderer knows, by shader name.</summary>
internal static class ShaderSources
{
    // Attribute and uniform names are raylib's, so its batch finds them.
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * _Color;
        }
        """;

    // _TextureSampleAdd lets an alpha-only texture (a glyph atlas) draw in the vertex colour.
    private const string UIFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _TextureSampleAdd;
        out vec4 finalColor;
        void main()
        {
            vec4 color = (texture(texture0, fragTexCoord) + _TextureSampleAdd) * fragColor * _Color;
            if (color.a <= 0.001) discard;
            finalColor = color;
        }
        """;

    /// <summary>
    /// Defaults to white, so a draw without a material multiplies by 1 and keeps its colours. Must
    /// stay above All: static initialisers run in textual order, and All would otherwise capture
    /// null.
    /// </summary>
    private static readonly ShaderUniform Tint = new(Material.ColorProperty, IsVector: true, 1, 1, 1, 1);

    /// <summary>
    /// The first entry with a given name wins the lookup. A zero _TextureSampleAdd leaves texels as
    /// they are, while (1, 1, 1, 0) turns an alpha-only texel (0, 0, 0, a) into (1, 1, 1, a).
    /// </summary>
    public static IReadOnlyList<ShaderProgramSource> All { get; } =
    [
        new(Shader.SpriteDefault, Vertex, SpriteFragment, [Tint]),
        new(Shader.UIDefault, Vertex, UIFragment, [Tint, new("_TextureSampleAdd", IsVector: true, 0, 0, 0, 0)]),
        .. FogShaderSources.All,
        .. UIEffectShaderSources.All,
    ];
}
