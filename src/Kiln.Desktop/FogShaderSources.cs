using KilnEngine.Rendering;

namespace KilnEngine.Desktop;

/// <summary>The fog-of-war programs: the map fog and the two passes of the camera-based fog.</summary>
internal static class FogShaderSources
{
    // The fog texture holds the previous visibility and explored level in r and g and the new ones
    // in b and a; the fade runs between them, and what is seen now is clear.
    private const string FogFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _BlendFactor;
        uniform vec4 _Unexplored;
        uniform vec4 _Explored;
        out vec4 finalColor;
        void main()
        {
            vec4 fog = texture(texture0, fragTexCoord);
            float visible = mix(fog.r, fog.b, _BlendFactor);
            float explored = mix(fog.g, fog.a, _BlendFactor);
            vec4 shade = mix(_Unexplored, _Explored, explored);
            finalColor = vec4(shade.rgb, shade.a * (1.0 - visible)) * fragColor;
        }
        """;

    // The input holds the vision shapes (bright where seen) at the main camera's view. The pass
    // writes the softened vision to r and a faint world-anchored cloud pattern to g, so the fog's
    // texture stays put on the map while the camera moves.
    private const string EffectChainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _CamRect;
        uniform vec4 _TextureSize;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }
        void main()
        {
            float sum = 0.0;
            for (int y = -1; y <= 1; y++)
            {
                for (int x = -1; x <= 1; x++)
                {
                    sum += texture(texture0, fragTexCoord + vec2(x, y) * _TextureSize.xy).r;
                }
            }
            vec2 world = _CamRect.xy + (fragTexCoord - 0.5) * _CamRect.zw;
            float cloud = hash(floor(world * 2.0)) * 0.08;
            finalColor = vec4(clamp(sum / 9.0, 0.0, 1.0), cloud, 0.0, 1.0);
        }
        """;

    private const string EffectOutputFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _FogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 effect = texture(texture0, fragTexCoord);
            float alpha = _FogColor.a * (1.0 - effect.r) * (1.0 - effect.g);
            finalColor = vec4(_FogColor.rgb, alpha) * fragColor;
        }
        """;

    public static IReadOnlyList<ShaderProgramSource> All { get; } =
    [
        new(Shader.FogOfWar, ShaderSources.Vertex, FogFragment,
        [
            new("_BlendFactor", IsVector: false, 0f),
            new("_Unexplored", IsVector: true, 0f, 0f, 0f, 250f / 255f),
            new("_Explored", IsVector: true, 0f, 0f, 0f, 200f / 255f),
        ]),
        new(Shader.FogOfWarEffectChain, ShaderSources.Vertex, EffectChainFragment,
        [
            new("_CamRect", IsVector: true, 0f, 0f, 1f, 1f),
            new("_TextureSize", IsVector: true, 1f, 1f, 1f, 1f),
        ]),
        new(Shader.FogOfWarEffectOutput, ShaderSources.Vertex, EffectOutputFragment,
        [
            new("_FogColor", IsVector: true, 0f, 0f, 0f, 0.85f),
        ]),
    ];
}
