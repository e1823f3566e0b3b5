namespace Orv.Engine.Window;

/// <summary>
/// GLSL of the mesh shaders. The lit shader: texture × vertex colour × base colour, lit by up to four directional
/// lights (the first, the sun, with a shadow map), ambient light and up to eight point lights, with fog, and the
/// material properties emission, rim light, monochrome tint, dissolve cut-off and arc fill. Each shader has an
/// instanced variant (per-instance model matrix in the "instanceTransform" attribute).
/// Ambient, directional light and rim light are worked out per vertex (the kit's low-poly models have flat faces, where
/// that is exact); per pixel come the sun's shadow, the point lights, the texture and the fog. Everything else a pixel
/// could need is a variant (<see cref="LitVariant"/>) compiled only where a draw uses it: a software rasteriser runs
/// every pixel through both sides of a branch, so a branch on a uniform costs as much as the work it skips. The rim
/// light is no variant: it is one added colour per pixel (black without a rim), and each variant the driver keeps
/// costs it more than a megabyte.
/// </summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    /// <summary>Per-instance model matrices.</summary>
    Instanced = 1,
    /// <summary>Arc fill, dissolve and alpha cut-off, which discard fragments (a shader that may discard must run
    /// before the depth test, so only the surfaces that need it take this).</summary>
    Clip = 2,
    /// <summary>Samples the material's texture (else the surface is vertex colour × base colour).</summary>
    Textured = 4,
    /// <summary>Adds the point lights (a view without any skips their loop): up to <see cref="LitShader.MaxPoint"/>,
    /// as many as the draw's "pointCount" uniform says. One program for every count: each program the driver keeps
    /// costs it megabytes, and the loop ends for every pixel of a draw at the same light.</summary>
    Points = 8,
    /// <summary>Monochrome tint.</summary>
    Monochrome = 16,
    /// <summary>Fog (two bits: the frame's fog mode × <see cref="FogLinear"/>).</summary>
    FogLinear = 32,
    FogExponential = 64,
    FogExponentialSquared = FogLinear | FogExponential,
    /// <summary>The sun's shadow with hard edges, or with soft ones (both bits).</summary>
    Shadow = 128,
    SoftShadow = 256,
    /// <summary>Everything.</summary>
    Full = Clip | Textured | Points | Monochrome | FogExponentialSquared | Shadow | SoftShadow,
    /// <summary>One past the largest combination.</summary>
    Count = 512,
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
        // Past the locations the window library gives mesh attributes: the per-instance divisor it sets stays on the
        // mesh's vertex array, so a location shared with a mesh attribute would break later draws of the mesh.
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform int lit;
        uniform vec3 viewPos;
        uniform vec4 viewDepth;
        uniform vec4 rimColor;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        // Few outputs: the rasteriser sets up and interpolates each one for every triangle and pixel.
        out vec4 fragLit;     // rgb: the surface's colour in all light but the sun's; a: its alpha
        out vec4 fragSun;     // rgb: its colour in the sun's light before the shadow; a: its depth in the view (fog)
        out vec3 fragShadow;  // the point in the sun's shadow map
        #if defined(POINTS)
        out vec3 fragBase;
        out vec3 fragWorld;
        out vec3 fragNormal;
        #endif
        #ifdef CLIP
        out vec3 fragLocal;
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        out vec3 fragRim;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
            vec3 n = normalize(mat3(model) * vertexNormal);
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #endif
            vec4 base = vertexColor * colDiffuse;
            // Without branches: a software rasteriser's vertex stage pays for a branch on a uniform far more than for
            // the arithmetic it skips, so slots past the frame's lights hold black.
            float litf = float(lit);
            vec3 light = mix(vec3(1.0), ambient
                + lightColor[1] * max(dot(n, -lightDirection[1]), 0.0)
                + lightColor[2] * max(dot(n, -lightDirection[2]), 0.0)
                + lightColor[3] * max(dot(n, -lightDirection[3]), 0.0), litf);
            float facing = dot(n, -lightDirection[0]);
            float sun = max(facing, 0.0) * litf;
            fragLit = vec4(base.rgb * light, base.a);
            // Distance along the view direction, which interpolates exactly across a triangle of any size.
            fragSun = vec4(base.rgb * lightColor[0] * sun, dot(world.xyz, viewDepth.xyz) + viewDepth.w);
            // The sun's projection is orthographic, so the point in its map interpolates linearly: worked out here
            // once per vertex, biased against acne on slopes, rather than for every pixel.
            vec4 inLight = lightViewProj * world;
            float bias = max(0.0025 * (1.0 - facing), 0.0008);
            fragShadow = inLight.xyz / inLight.w * 0.5 + 0.5 - vec3(0.0, 0.0, bias);
        #if defined(POINTS)
            fragBase = base.rgb * litf;
            fragWorld = world.xyz;
            fragNormal = n;
        #endif
        #ifdef CLIP
            fragLocal = vertexPosition;
        #endif
        #ifdef TEXTURED
            fragUv = vertexTexCoord * uvScale + uvOffset;
        #endif
            float rim = 1.0 - max(dot(n, normalize(viewPos - world.xyz)), 0.0);
            fragRim = rimColor.rgb * (max(rimColor.a, 0.0) * litf * (rim * rim * rim));
        }
        """;

    private const string FragmentBody = """
        in vec4 fragLit;
        in vec4 fragSun;
        in vec3 fragShadow;
        #if defined(POINTS)
        in vec3 fragBase;
        in vec3 fragWorld;
        in vec3 fragNormal;
        #endif
        #ifdef CLIP
        in vec3 fragLocal;
        #endif
        #ifdef TEXTURED
        in vec2 fragUv;
        #endif
        in vec3 fragRim;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        #ifdef POINTS
        uniform vec3 pointPosition[POINTS];
        uniform vec3 pointColor[POINTS];
        uniform float pointInverseRange[POINTS];
        uniform int pointCount;
        #endif
        uniform float shadowStrength;
        uniform float shadowSize;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 emission;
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

        #ifdef SHADOW
        // 1 where the pixel is lit by the sun, 0 in its shadow, in between on soft edges. The map is read with a gather
        // or integer fetches: no filtering work per read.
        float shadowAt()
        {
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
        #ifdef SOFT_SHADOW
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
            float lit = mix(mix(l.x, l.y, f.x), mix(l.z, l.w, f.x), f.y);
        #else
            float lit = step(p.z, texelFetch(shadowMap, ivec2(p.xy * shadowSize), 0).r);
        #endif
            return mix(1.0 - shadowStrength, 1.0, lit);
        }
        #endif

        void main()
        {
        #ifdef CLIP
            float edge = 0.0;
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
            vec4 texel = texture(texture0, fragUv);
            float alpha = fragLit.a * texel.a;
        #else
            float alpha = fragLit.a;
        #endif
        #ifdef CLIP
            if (alpha < cutoff) discard;
        #endif
        #ifdef SHADOW
            vec3 color = fragLit.rgb + fragSun.rgb * shadowAt();
        #else
            vec3 color = fragLit.rgb + fragSun.rgb;
        #endif
        #ifdef POINTS
            // The count is the same for every pixel of the draw: the loop runs as many rounds as the draw has lights.
            vec3 n = normalize(fragNormal);
            vec3 light = vec3(0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - fragWorld;
                float d2 = max(dot(d, d), 1e-8);
                float inv = inversesqrt(d2);
                float fall = clamp(1.0 - d2 * inv * pointInverseRange[i], 0.0, 1.0);
                light += pointColor[i] * (max(dot(n, d), 0.0) * inv * fall * fall);
            }
            color += fragBase * light;
        #endif
        #ifdef TEXTURED
            color *= texel.rgb;
        #endif
            color += fragRim;
        #ifdef MONOCHROME
            float grey = dot(color, vec3(0.299, 0.587, 0.114));
            color = mix(color, vec3(grey) * monochromeTint, monochrome);
        #endif
            color += emission;
        #ifdef CLIP
            color += edge * vec3(1.0, 0.55, 0.15) * 2.0;
        #endif
        #if FOG == 1
            float f = clamp((fragSun.a - fogParams.x) / (fogParams.y - fogParams.x), 0.0, 1.0);
        #elif FOG == 2
            float f = 1.0 - exp(-fogParams.z * fragSun.a);
        #elif FOG == 3
            float f = 1.0 - exp(-(fogParams.z * fragSun.a) * (fogParams.z * fragSun.a));
        #endif
        #ifdef FOG
            color = mix(color, fogColor, f);
        #endif
            finalColor = vec4(color, alpha);
        }
        """;

    private const string DepthVertexBody = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform; // as in the lit shader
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

    /// <summary>How many point lights a variant has room for (0 without <see cref="LitVariant.Points"/>).</summary>
    public static int PointSlots(LitVariant variant) => (variant & LitVariant.Points) == 0 ? 0 : MaxPoint;

    /// <summary>The point-light bit of a draw reached by <paramref name="lights"/> lights (none for 0).</summary>
    public static LitVariant PointsFor(int lights) => lights > 0 ? LitVariant.Points : LitVariant.None;

    /// <summary>How many point lights a draw reached by <paramref name="lights"/> lights shades: the per-pixel work.</summary>
    public static int PointsShaded(int lights) => Math.Clamp(lights, 0, MaxPoint);

    public static string Vertex(LitVariant variant) => Header(variant) + VertexBody;
    public static string Fragment(LitVariant variant) => Header(variant) + FragmentBody;
    public static string DepthVertex(bool instanced) => Header(instanced) + DepthVertexBody;
    public static string DepthFragmentSource => DepthFragment;
    public static string SilhouetteFragmentSource => SilhouetteFragment;

    private static string Header(bool instanced) => instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n";

    // Four-texel gathers where the driver has them (the soft shadow reads its 2 x 2 block in one fetch).
    private static string Header(LitVariant variant)
    {
        var fog = (int)(variant & LitVariant.FogExponentialSquared) / (int)LitVariant.FogLinear;
        return "#version 330\n#extension GL_ARB_texture_gather : enable\n" +
            ((variant & LitVariant.Instanced) != 0 ? "#define INSTANCED\n" : "") +
            ((variant & LitVariant.Clip) != 0 ? "#define CLIP\n" : "") +
            ((variant & LitVariant.Textured) != 0 ? "#define TEXTURED\n" : "") +
            ((variant & LitVariant.Points) != 0 ? $"#define POINTS {PointSlots(variant)}\n" : "") +
            ((variant & LitVariant.Monochrome) != 0 ? "#define MONOCHROME\n" : "") +
            (fog != 0 ? $"#define FOG {fog}\n" : "") +
            ((variant & (LitVariant.Shadow | LitVariant.SoftShadow)) != 0 ? "#define SHADOW\n" : "") +
            ((variant & LitVariant.SoftShadow) != 0 ? "#define SOFT_SHADOW\n" : "");
    }

}
