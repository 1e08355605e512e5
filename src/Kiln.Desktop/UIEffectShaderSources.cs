using KilnEngine.Rendering;

namespace KilnEngine.Desktop;

/// <summary>
/// The UI effect programs: the outline (one or two rings around the texture's shape inside each triangle's own texture
/// rectangle, uv1 and uv2) and the two soft shadows (the copy program draws shadow vertices, marked by uv1, from a
/// distance to the shadow's rectangle in canvas space; the expand program draws a simple sprite over its shadow from
/// the enlarged sprite's own triangles). Their meshes come with the extra channels (see <see cref="ChannelMeshDrawer"/>).
/// </summary>
internal static class UIEffectShaderSources
{
    internal const string ChannelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexUV1;
        in vec4 vertexUV2;
        in vec4 vertexUV3;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec2 vertexCanvas;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragUV1;
        out vec4 fragUV2;
        out vec4 fragUV3;
        out vec3 fragNormal;
        out vec4 fragTangent;
        out vec2 fragCanvas;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragUV1 = vertexUV1;
            fragUV2 = vertexUV2;
            fragUV3 = vertexUV3;
            fragNormal = vertexNormal;
            fragTangent = vertexTangent;
            fragCanvas = vertexCanvas;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Outside its triangle's own texture rectangle (uv1..uv2) a texture has no shape: the enlarged border samples
    // nothing of the neighbouring sprite or glyph. A ring takes the strongest alpha within its width, in texels
    // (_MainTexRatio holds the texture's size; glyphs scale the widths with _OutlineTexelScale).
    private const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragUV1;
        in vec4 fragUV2;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTexRatio;
        uniform vec4 _OutlineColorInside;
        uniform vec4 _OutlineColorOutside;
        uniform float _OutlineWidthInside;
        uniform float _OutlineWidthOutside;
        uniform float _OutlineTexelScale;
        uniform float DOUBLE_OUTLINE;
        out vec4 finalColor;
        float alphaAt(vec2 uv)
        {
            if (uv.x < fragUV1.x || uv.y < fragUV1.y || uv.x > fragUV2.x || uv.y > fragUV2.y) return 0.0;
            return texture(texture0, uv).a;
        }
        float ring(vec2 uv, float radius)
        {
            if (radius <= 0.0) return 0.0;
            vec2 texel = 1.0 / max(_MainTexRatio.xy, vec2(1.0));
            float best = 0.0;
            for (int i = 0; i < 16; i++)
            {
                float angle = 6.2831853 * float(i) / 16.0;
                vec2 step = vec2(cos(angle), sin(angle)) * texel;
                best = max(best, alphaAt(uv + step * radius));
                best = max(best, alphaAt(uv + step * radius * 0.5));
            }
            return best;
        }
        vec4 over(vec4 top, vec4 under)
        {
            float a = top.a + under.a * (1.0 - top.a);
            if (a <= 0.0) return vec4(0.0);
            return vec4((top.rgb * top.a + under.rgb * under.a * (1.0 - top.a)) / a, a);
        }
        void main()
        {
            vec4 shape = vec4(texture(texture0, fragTexCoord).rgb, alphaAt(fragTexCoord)) * fragColor * _Color;
            vec4 outline = vec4(_OutlineColorInside.rgb, _OutlineColorInside.a * ring(fragTexCoord, _OutlineWidthInside * _OutlineTexelScale));
            if (DOUBLE_OUTLINE > 0.5)
            {
                vec4 outer = vec4(_OutlineColorOutside.rgb, _OutlineColorOutside.a * ring(fragTexCoord, _OutlineWidthOutside * _OutlineTexelScale));
                outline = over(outline, outer);
            }
            outline.a *= fragColor.a;
            vec4 result = over(shape, outline);
            if (result.a <= 0.001) discard;
            finalColor = result;
        }
        """;

    // Shadow vertices carry 1 / softness in uv1.x (above 0) and 1 in uv1.w; the element's own vertices carry neither
    // and draw as the default UI program does. Rectangles: the distance outside uv3 (min x, max x, min y, max y, the
    // inner rectangle in canvas space), a p-norm corner for the rounded kind; the circle: around uv3.xy, radius uv1.y.
    private const string ShadowCopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragUV1;
        in vec4 fragUV2;
        in vec4 fragUV3;
        in vec3 fragNormal;
        in vec2 fragCanvas;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _TextureSampleAdd;
        out vec4 finalColor;
        void main()
        {
            if (!(fragUV1.x > 0.0 && fragUV1.w > 0.5))
            {
                vec4 own = (texture(texture0, fragTexCoord) + _TextureSampleAdd) * fragColor * _Color;
                if (own.a <= 0.001) discard;
                finalColor = own;
                return;
            }
            float dist;
            if (fragUV1.z < 0.5)
            {
                dist = length(fragCanvas - fragUV3.xy) - fragUV1.y;
            }
            else
            {
                vec2 d = max(max(vec2(fragUV3.x - fragCanvas.x, fragUV3.z - fragCanvas.y), vec2(fragCanvas.x - fragUV3.y, fragCanvas.y - fragUV3.w)), vec2(0.0));
                if (fragUV1.z < 1.5)
                {
                    float p = 2.0 * max(fragUV2.w, 0.05);
                    dist = pow(pow(d.x, p) + pow(d.y, p), 1.0 / p);
                }
                else
                {
                    dist = max(d.x, d.y);
                }
            }
            float soft = dist <= 0.0 ? 1.0 : clamp(1.0 - dist * fragUV1.x, 0.0, 1.0);
            float alpha = soft * fragColor.a * fragUV2.z * _Color.a;
            if (alpha <= 0.001) discard;
            finalColor = vec4(fragNormal, alpha);
        }
        """;

    // A simple sprite enlarged by the shadow's reach: the sprite inside its texture rectangle (uv1: min u, min v, max u,
    // max v) over its shadow, the sprite's inner rectangle (tangent) moved by the offset (uv2.xy, texels) with a soft
    // edge of 1 / uv2.z texels; the circle around the tangent's centre, radius uv2.w (uv), softness uv2.z.
    private const string ShadowExpandFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragUV1;
        in vec4 fragUV2;
        in vec4 fragUV3;
        in vec3 fragNormal;
        in vec4 fragTangent;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTexRatio;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            bool inside = uv.x >= fragUV1.x && uv.y >= fragUV1.y && uv.x <= fragUV1.z && uv.y <= fragUV1.w;
            vec4 sprite = inside ? texture(texture0, uv) * fragColor * _Color : vec4(0.0);
            vec2 texels = max(_MainTexRatio.xy, vec2(1.0));
            vec2 q = uv - fragUV2.xy / texels;
            float soft;
            if (fragUV3.w < 0.5)
            {
                float dist = length(q - fragTangent.xy) - fragUV2.w;
                soft = clamp(1.0 - max(dist, 0.0) * fragUV2.z, 0.0, 1.0);
            }
            else
            {
                vec2 d = max(max(vec2(fragTangent.x - q.x, fragTangent.z - q.y), vec2(q.x - fragTangent.y, q.y - fragTangent.w)), vec2(0.0)) * texels;
                float dist = fragUV3.w < 1.5 ? pow(pow(d.x, 2.0 * max(fragUV2.w, 0.05)) + pow(d.y, 2.0 * max(fragUV2.w, 0.05)), 1.0 / (2.0 * max(fragUV2.w, 0.05))) : max(d.x, d.y);
                soft = dist <= 0.0 ? 1.0 : (fragUV2.z <= 0.0 ? 0.0 : clamp(1.0 - dist * fragUV2.z, 0.0, 1.0));
            }
            vec4 shadow = vec4(fragNormal, soft * fragUV3.z * fragColor.a);
            float a = sprite.a + shadow.a * (1.0 - sprite.a);
            if (a <= 0.001) discard;
            finalColor = vec4((sprite.rgb * sprite.a + shadow.rgb * shadow.a * (1.0 - sprite.a)) / a, a);
        }
        """;

    private static readonly ShaderUniform Tint = new(Material.ColorProperty, IsVector: true, 1, 1, 1, 1);
    private static readonly ShaderUniform TextureRatio = new("_MainTexRatio", IsVector: true, 64, 64, 1, 1);

    public static IReadOnlyList<ShaderProgramSource> All { get; } =
    [
        new(Shader.UIOutline, ChannelVertex, OutlineFragment,
        [
            Tint, TextureRatio,
            new("_OutlineColorInside", IsVector: true, 1, 1, 1, 1),
            new("_OutlineColorOutside", IsVector: true, 1, 1, 1, 1),
            new("_OutlineWidthInside", IsVector: false, 0),
            new("_OutlineWidthOutside", IsVector: false, 0),
            new("_OutlineTexelScale", IsVector: false, 1),
            new(UIOutlineKeyword, IsVector: false, 0, IsKeyword: true),
        ]),
        new(Shader.UISoftShadowCopy, ChannelVertex, ShadowCopyFragment, [Tint, new("_TextureSampleAdd", IsVector: true, 0, 0, 0, 0)]),
        new(Shader.UISoftShadowExpand, ChannelVertex, ShadowExpandFragment, [Tint, TextureRatio]),
    ];

    /// <summary>The outline's second ring is switched by this material keyword.</summary>
    public const string UIOutlineKeyword = "DOUBLE_OUTLINE";
}
