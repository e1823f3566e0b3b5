namespace Orv.Engine.Window;

/// <summary>
/// GLSL of the mesh shaders. The lit shader: texture × vertex colour × base colour, lit by up to four directional
/// lights (the first, the sun, with a shadow map), ambient light and up to eight point lights, with fog, and the
/// material properties emission, rim light, monochrome tint, dissolve cut-off and arc fill. Each shader has an
/// instanced variant (per-instance model matrix in the "instanceTransform" attribute).
/// The lit shader also comes without the cut-off paths (<see cref="LitVariant.Clip"/>: arc fill, dissolve, alpha
/// cut-off) and without texture sampling (<see cref="LitVariant.Textured"/>): a shader that may discard fragments
/// must run before the depth test, so the plain opaque variant lets a software rasteriser skip hidden pixels, and an
/// untextured surface skips a texture fetch per pixel; <see cref="LitVariant.Points"/> adds the point lights only where
/// the view has some.
/// </summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    /// <summary>Per-instance model matrices.</summary>
    Instanced = 1,
    /// <summary>Arc fill, dissolve and alpha cut-off, which discard fragments.</summary>
    Clip = 2,
    /// <summary>Samples the material's texture (else the surface is vertex colour × base colour).</summary>
    Textured = 4,
    /// <summary>Adds the point lights (a view without any skips their loop).</summary>
    Points = 8,
    /// <summary>Everything: what the single lit shader used to be.</summary>
    Full = Clip | Textured | Points,
}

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
        uniform vec3 lightDirection[4];
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        out vec3 fragWorld;
        #ifdef CLIP
        out vec3 fragLocal;
        #endif
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        out vec3 fragShadow;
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
        #ifdef CLIP
            fragLocal = vertexPosition;
        #endif
        #ifdef INSTANCED
            fragNormal = normalize(mat3(model) * vertexNormal);
        #else
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
        #endif
            fragColor = vertexColor;
        #ifdef TEXTURED
            fragUv = vertexTexCoord * uvScale + uvOffset;
        #endif
            // The sun's projection is orthographic, so the point in its map interpolates linearly: worked out here
            // once per vertex, biased against acne on slopes, rather than for every pixel.
            vec4 inLight = lightViewProj * world;
            float bias = max(0.0025 * (1.0 - dot(fragNormal, -lightDirection[0])), 0.0008);
            fragShadow = inLight.xyz / inLight.w * 0.5 + 0.5 - vec3(0.0, 0.0, bias);
        }
        """;

    private const string FragmentBody = """
        in vec3 fragWorld;
        #ifdef CLIP
        in vec3 fragLocal;
        #endif
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragUv;
        #endif
        in vec3 fragShadow;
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
        uniform float shadowSize;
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

        #ifdef CLIP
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
        #endif

        // 1 where the pixel is lit by the sun, 0 in its shadow, in between on soft edges. The map is read with a gather
        // or integer fetches: no filtering work per read.
        float shadowAt()
        {
            if (shadowMode == 0) return 1.0;
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float lit;
            if (shadowMode == 2)
            {
                // Bilinear percentage-closer filter: the four texels around the point, each lit or not, weighted by
                // where the point lies between their centres.
                vec2 t = p.xy * shadowSize - 0.5;
                vec2 f = fract(t);
                ivec2 i = clamp(ivec2(floor(t)), ivec2(0), ivec2(int(shadowSize) - 2));
            #ifdef GL_ARB_texture_gather
                // One gather at the corner the four texels share (x: (0,1), y: (1,1), z: (1,0), w: (0,0)).
                vec4 g = textureGather(shadowMap, (vec2(i) + 1.0) / shadowSize);
                vec4 depth = vec4(g.w, g.z, g.x, g.y);
            #else
                vec4 depth = vec4(texelFetch(shadowMap, i, 0).r, texelFetch(shadowMap, i + ivec2(1, 0), 0).r,
                                  texelFetch(shadowMap, i + ivec2(0, 1), 0).r, texelFetch(shadowMap, i + ivec2(1, 1), 0).r);
            #endif
                vec4 l = step(vec4(p.z), depth);
                lit = mix(mix(l.x, l.y, f.x), mix(l.z, l.w, f.x), f.y);
            }
            else lit = step(p.z, texelFetch(shadowMap, ivec2(p.xy * shadowSize), 0).r);
            return mix(1.0 - shadowStrength, 1.0, lit);
        }

        void main()
        {
            float edge = 0.0;
        #ifdef CLIP
            if (arc < 0.999)
            {
                float a = atan(fragLocal.x, fragLocal.z) / 6.2831853 + 0.5;
                if (a > arc) discard;
            }
            if (dissolve > 0.0)
            {
                float d = valueNoise(fragLocal * 4.0);
                if (d < dissolve) discard;
                edge = 1.0 - smoothstep(0.0, 0.06, d - dissolve);
            }
        #endif
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUv) * fragColor * colDiffuse;
        #else
            vec4 base = fragColor * colDiffuse;
        #endif
        #ifdef CLIP
            if (base.a < cutoff) discard;
        #endif
            vec3 n = normalize(fragNormal);
            vec3 color = base.rgb;
            vec3 eyeRay = viewPos - fragWorld;
            float eyeDistance = length(eyeRay);
            vec3 toEye = eyeRay / max(eyeDistance, 1e-5);
            if (lit == 1)
            {
                // Fixed slots and uniform branches rather than loops over the counts: a software rasteriser runs
                // every pixel through a counted loop's machinery even when the count is zero.
                vec3 light = ambient;
                if (lightCount > 0)
                {
                    light += lightColor[0] * (max(dot(n, -lightDirection[0]), 0.0) * shadowAt());
                    if (lightCount > 1)
                    {
                        light += lightColor[1] * max(dot(n, -lightDirection[1]), 0.0);
                        if (lightCount > 2)
                        {
                            light += lightColor[2] * max(dot(n, -lightDirection[2]), 0.0);
                            if (lightCount > 3) light += lightColor[3] * max(dot(n, -lightDirection[3]), 0.0);
                        }
                    }
                }
        #ifdef POINTS
                if (pointCount > 0)
                {
                    for (int i = 0; i < 8; i++)
                    {
                        if (i >= pointCount) break;
                        vec3 d = pointPosition[i] - fragWorld;
                        float dist = length(d);
                        float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                        light += pointColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall;
                    }
                }
        #endif
                color *= light;
                if (rimColor.a > 0.0)
                {
                    float rim = 1.0 - max(dot(n, toEye), 0.0);
                    color += rimColor.rgb * rimColor.a * (rim * rim * rim);
                }
            }
            if (monochrome > 0.0)
            {
                float grey = dot(color, vec3(0.299, 0.587, 0.114));
                color = mix(color, vec3(grey) * monochromeTint, monochrome);
            }
            color += emission + edge * vec3(1.0, 0.55, 0.15) * 2.0;
            if (fogMode != 0)
            {
                float dist = eyeDistance;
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

    public static string Vertex(bool instanced) => Vertex(instanced ? LitVariant.Full | LitVariant.Instanced : LitVariant.Full);
    public static string Fragment(bool instanced) => Fragment(instanced ? LitVariant.Full | LitVariant.Instanced : LitVariant.Full);
    public static string Vertex(LitVariant variant) => Header(variant) + VertexBody;
    public static string Fragment(LitVariant variant) => Header(variant) + FragmentBody;
    public static string DepthVertex(bool instanced) => Header(instanced) + DepthVertexBody;
    public static string DepthFragmentSource => DepthFragment;
    public static string SilhouetteFragmentSource => SilhouetteFragment;

    private static string Header(bool instanced) => instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n";

    // Four-texel gathers where the driver has them (the shadow filter reads its 2 x 2 block in one fetch).
    private static string Header(LitVariant variant) =>
        "#version 330\n#extension GL_ARB_texture_gather : enable\n" +
        ((variant & LitVariant.Instanced) != 0 ? "#define INSTANCED\n" : "") +
        ((variant & LitVariant.Clip) != 0 ? "#define CLIP\n" : "") +
        ((variant & LitVariant.Textured) != 0 ? "#define TEXTURED\n" : "") +
        ((variant & LitVariant.Points) != 0 ? "#define POINTS\n" : "");
}
