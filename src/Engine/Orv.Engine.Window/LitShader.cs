namespace Orv.Engine.Window;

/// <summary>
/// GLSL of the mesh shaders. The lit shader: texture × vertex colour × base colour, lit by up to four directional
/// lights (the first, the sun, with a shadow map), ambient light and up to eight point lights, with fog, and the
/// material properties emission, rim light, monochrome tint, dissolve cut-off and arc fill. Each shader has an
/// instanced variant (per-instance model matrix in the "instanceTransform" attribute).
/// </summary>
internal static class LitShader
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 8;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        out vec3 fragWorld;
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        out vec4 fragLight;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            mat4 model = matModel;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragWorld = world.xyz;
            fragLocal = vertexPosition;
        #ifdef INSTANCED
            fragNormal = normalize(mat3(model) * vertexNormal);
        #else
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
        #endif
            fragColor = vertexColor;
            fragUv = vertexTexCoord * uvScale + uvOffset;
            fragLight = lightViewProj * world;
        }
        """;

    private const string FragmentBody = """
        in vec3 fragWorld;
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform int shadowMode;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int lit;
        uniform vec3 emission;
        uniform vec4 rimColor;
        uniform float monochrome;
        uniform vec3 monochromeTint;
        uniform float dissolve;
        uniform float arc;
        uniform float cutoff;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float valueNoise(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1,0,0)), f.x), mix(hash(i + vec3(0,1,0)), hash(i + vec3(1,1,0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0,0,1)), hash(i + vec3(1,0,1)), f.x), mix(hash(i + vec3(0,1,1)), hash(i + vec3(1,1,1)), f.x), f.y), f.z);
        }

        float shadowAt(vec3 n)
        {
            if (shadowMode == 0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -lightDirection[0])), 0.0008);
            float lit = 0.0;
            if (shadowMode == 2)
            {
                // Four taps half a texel apart on a rotated grid: soft edges at a third of a 3 x 3 filter's cost.
                lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.6, -0.25) * shadowTexel).r) ? 0.0 : 1.0;
                lit += (p.z - bias > texture(shadowMap, p.xy + vec2(0.25, -0.6) * shadowTexel).r) ? 0.0 : 1.0;
                lit += (p.z - bias > texture(shadowMap, p.xy + vec2(0.6, 0.25) * shadowTexel).r) ? 0.0 : 1.0;
                lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.25, 0.6) * shadowTexel).r) ? 0.0 : 1.0;
                lit *= 0.25;
            }
            else lit = (p.z - bias > texture(shadowMap, p.xy).r) ? 0.0 : 1.0;
            return mix(1.0 - shadowStrength, 1.0, lit);
        }

        void main()
        {
            if (arc < 0.999)
            {
                float a = atan(fragLocal.x, fragLocal.z) / 6.2831853 + 0.5;
                if (a > arc) discard;
            }
            float edge = 0.0;
            if (dissolve > 0.0)
            {
                float d = valueNoise(fragLocal * 4.0);
                if (d < dissolve) discard;
                edge = 1.0 - smoothstep(0.0, 0.06, d - dissolve);
            }
            vec4 base = texture(texture0, fragUv) * fragColor * colDiffuse;
            if (base.a < cutoff) discard;
            vec3 n = normalize(fragNormal);
            vec3 color = base.rgb;
            vec3 toEye = normalize(viewPos - fragWorld);
            if (lit == 1)
            {
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    float k = max(dot(n, -lightDirection[i]), 0.0);
                    if (i == 0) k *= shadowAt(n);
                    light += lightColor[i] * k;
                }
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPosition[i] - fragWorld;
                    float dist = length(d);
                    float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall;
                }
                color *= light;
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
                color += rimColor.rgb * rimColor.a * rim;
            }
            if (monochrome > 0.0)
            {
                float grey = dot(color, vec3(0.299, 0.587, 0.114));
                color = mix(color, vec3(grey) * monochromeTint, monochrome);
            }
            color += emission + edge * vec3(1.0, 0.55, 0.15) * 2.0;
            if (fogMode != 0)
            {
                float dist = length(viewPos - fragWorld);
                float f;
                if (fogMode == 1) f = clamp((dist - fogParams.x) / (fogParams.y - fogParams.x), 0.0, 1.0);
                else if (fogMode == 2) f = 1.0 - exp(-fogParams.z * dist);
                else f = 1.0 - exp(-(fogParams.z * dist) * (fogParams.z * dist));
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    private const string DepthVertexBody = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const string SilhouetteFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    public static string Vertex(bool instanced) => Header(instanced) + VertexBody;
    public static string Fragment(bool instanced) => Header(instanced) + FragmentBody;
    public static string DepthVertex(bool instanced) => Header(instanced) + DepthVertexBody;
    public static string DepthFragmentSource => DepthFragment;
    public static string SilhouetteFragmentSource => SilhouetteFragment;

    private static string Header(bool instanced) => instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n";
}
