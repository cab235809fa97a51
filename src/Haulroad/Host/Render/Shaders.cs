using System.Text;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;

namespace Haulroad.Host.Render;

/// <summary>
/// GLSL of the host's shaders. Every position, normal and direction they see is in the engine's world
/// frame; only the projection they are given mirrors it for OpenGL. Options are compiled in with
/// #define rather than tested on uniforms: a software rasteriser runs both sides of a branch.
/// </summary>
internal static class Shaders
{
    // Sun, sky/ground ambient and distance fog, shared by both stages.
    private const string LightingUniforms = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;

        // shadow: 0 where the sun is hidden, 1 in full sunlight.
        vec3 diffuseLightShadowed(vec3 n, float shadow)
        {
            float ndl = max(dot(n, -sunDir), 0.0);
            return mix(ambGround, ambSky, n.y * 0.5 + 0.5) + sunColor * (ndl * shadow);
        }

        vec3 diffuseLight(vec3 n)
        {
            return diffuseLightShadowed(n, 1.0);
        }

        float fogAmount(float d)
        {
            if (fogParams.x < 0.5) return 0.0;
            if (fogParams.x < 1.5) return clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            float e = fogParams.y * d;
            if (fogParams.x < 2.5) return 1.0 - exp(-e);
            return 1.0 - exp(-e * e);
        }

        """;

    private const string SpecularCode = """
        vec3 specular(vec3 n, float smoothness, vec3 pos)
        {
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            vec3 v = normalize(camPos - pos);
            vec3 h = normalize(l + v);
            float power = exp2(smoothness * 10.0 + 1.0);
            float fresnel = 0.04 + 0.96 * pow(1.0 - max(dot(n, v), 0.0), 5.0);
            float highlight = pow(max(dot(n, h), 0.0), power) * (power + 8.0) / 25.13;
            return sunColor * highlight * ndl * smoothness * mix(0.25, 1.0, fresnel) + ambSky * fresnel * smoothness * 0.35;
        }

        """;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef VERTEX_LIGHTING
        out vec3 fragLight;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform vec4 shadowParams;
        out vec4 fragShadowPos;
        #endif
        void main()
        {
            vec3 local = vertexPosition;
        #ifdef WIND
            local += windSway(vertexPosition, vertexTexCoord, vertexColor.a);
        #endif
            vec4 world = matModel * vec4(local, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
        #ifdef SHADOWS
            // Looked up a little off the surface, along its normal, so it does not shadow itself.
            fragShadowPos = lightVP * vec4(world.xyz + normalize(fragNormal) * shadowParams.z, 1.0);
        #endif
        #ifdef VERTEX_LIGHTING
            fragLight = diffuseLight(normalize(fragNormal));
        #endif
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    // Grass in the wind: the clumps lean and flutter along the wind, not at all at the root and most at
    // the tips, in gusts that roll across the field. The clump meshes are in world space, so the vertex
    // position is the place; the vertex alpha is the blade's height in metres. wind: xy the direction
    // over the ground (unit), z the time in seconds (wrapping every 120 s, which every frequency here
    // divides), w the sway of a tip in metres per metre of blade.
    private const string WindCode = """
        uniform vec4 wind;
        vec3 windSway(vec3 p, vec2 uv, float blade)
        {
            float h = clamp(1.0 - uv.y, 0.0, 1.0);
            float bend = h * h;
            float along = dot(p.xz, wind.xy);
            float t = wind.z;
            float gust = 0.55 + 0.45 * sin(t * 0.41888 - along * 0.09 + p.x * 0.021);
            float sway = gust * (0.55 + 0.45 * sin(t * 2.0944 - along * 0.7 + p.z * 0.31)) + 0.12 * sin(t * 6.2832 + p.x * 1.7 + p.z * 1.3);
            float reach = wind.w * blade;
            vec2 d = wind.xy * (sway * reach * bend);
            return vec3(d.x, -0.35 * abs(sway) * reach * bend * h, d.y);
        }

        """;

    private const string FragmentInputs = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef VERTEX_LIGHTING
        in vec3 fragLight;
        #endif
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec4 fragShadowPos;
        uniform sampler2D SHADOW_MAP;
        uniform vec4 shadowParams;

        float sunShadow()
        {
            vec3 p = fragShadowPos.xyz * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float ref = p.z - shadowParams.y;
            // Compares at the texels around the point, weighted by where it falls between them, so edges are smooth ramps rather than stairs.
            float t = shadowParams.x;
            vec2 tc = p.xy / t - 0.5;
            vec2 f = fract(tc);
            vec2 base = (floor(tc) + 0.5) * t;
        #ifdef SOFT_SHADOWS
            // A three-texel box: four by four compares, the outer rows and columns weighted by the fraction.
            float lit = 0.0;
            for (int j = 0; j < 4; j++)
            {
                float wy = j == 0 ? 1.0 - f.y : (j == 3 ? f.y : 1.0);
                for (int i = 0; i < 4; i++)
                {
                    float wx = i == 0 ? 1.0 - f.x : (i == 3 ? f.x : 1.0);
                    lit += wx * wy * step(ref, texture(SHADOW_MAP, base + vec2(i - 1, j - 1) * t).r);
                }
            }
            lit *= 1.0 / 9.0;
        #else
            float s00 = step(ref, texture(SHADOW_MAP, base).r);
            float s10 = step(ref, texture(SHADOW_MAP, base + vec2(t, 0.0)).r);
            float s01 = step(ref, texture(SHADOW_MAP, base + vec2(0.0, t)).r);
            float s11 = step(ref, texture(SHADOW_MAP, base + vec2(t, t)).r);
            float lit = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #endif
            // Fades out towards the rim of the covered square instead of ending at a line.
            vec2 e = abs(p.xy * 2.0 - 1.0);
            return mix(lit, 1.0, smoothstep(0.8, 0.98, max(e.x, e.y)));
        }
        #else
        float sunShadow() { return 1.0; }
        #endif

        """;

    private const string LitBody = """
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform float smoothness;
        uniform float dirtAmount;
        uniform float texScale;

        void main()
        {
        #if defined(WORLD_MAPPED) || defined(DIRT) || !defined(VERTEX_LIGHTING)
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #endif
        #if defined(WORLD_MAPPED) || defined(DIRT)
            vec3 an = abs(n);
            vec3 w = an / (an.x + an.y + an.z);
        #endif
        #if defined(UNTEXTURED)
            vec4 base = vec4(1.0);
        #elif defined(WORLD_MAPPED)
            // World-space projection along the dominant axes (props and roads without uv).
            vec2 s = vec2(1.0 / texScale);
            vec4 base = texture(texture0, fragPos.zy * s) * w.x + texture(texture0, fragPos.xz * s) * w.y + texture(texture0, fragPos.xy * s) * w.z;
        #else
            vec4 base = texture(texture0, fragUV);
        #endif
            base *= colDiffuse * fragColor;
            float gloss = smoothness;
        #ifdef DIRT
            vec4 d = texture(texture1, fragPos.zy * 0.4) * w.x + texture(texture1, fragPos.xz * 0.4) * w.y + texture(texture1, fragPos.xy * 0.4) * w.z;
            float cover = clamp((dirtAmount * 1.35 - (1.0 - d.a)) * 5.0, 0.0, 1.0);
            base.rgb = mix(base.rgb, d.rgb, cover);
            gloss *= 1.0 - cover;
        #endif
        #if defined(UNLIT)
            vec3 col = base.rgb;
        #elif defined(VERTEX_LIGHTING)
            vec3 col = base.rgb * fragLight;
            float sh = 1.0;
        #else
            float sh = sunShadow();
            vec3 col = base.rgb * diffuseLightShadowed(n, sh);
        #endif
        #if defined(SPECULAR) && !defined(UNLIT)
            col += specular(n, gloss, fragPos) * (0.3 + 0.7 * sh);
        #endif
            col = mix(col, fogColor, fogAmount(length(camPos - fragPos)));
            finalColor = vec4(col, base.a);
        }
        """;

    // Light, sun shadow, gloss and fog of a terrain pixel, shared by the full and the baked terrain.
    private const string TerrainShading = """
        uniform float smoothness;

        vec3 terrainShade(vec3 albedo)
        {
        #ifdef VERTEX_LIGHTING
            vec3 col = albedo * fragLight;
            float sh = 1.0;
        #else
            vec3 n = normalize(fragNormal);
            float sh = sunShadow();
            vec3 col = albedo * diffuseLightShadowed(n, sh);
        #endif
        #ifdef SPECULAR
            col += specular(normalize(fragNormal), smoothness, fragPos) * sh;
        #endif
            return mix(col, fogColor, fogAmount(length(camPos - fragPos)));
        }

        """;

    private const string TerrainBody = """
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform sampler2D texture4;
        uniform vec4 tileScale;
        uniform vec4 tint0;
        uniform vec4 tint1;
        uniform vec4 tint2;
        uniform vec4 tint3;
        uniform vec4 controlRect;

        void main()
        {
            // Each chunk has its own weight map over its corner of the terrain.
            vec4 wgt = texture(texture0, (fragUV - controlRect.xy) * controlRect.zw);
            vec2 p = fragPos.xz;
            vec3 albedo = texture(texture1, p * tileScale.x).rgb * tint0.rgb * wgt.r;
            float total = wgt.r;
        #if LAYERS > 1
            albedo += texture(texture2, p * tileScale.y).rgb * tint1.rgb * wgt.g;
            total += wgt.g;
        #endif
        #if LAYERS > 2
            albedo += texture(texture3, p * tileScale.z).rgb * tint2.rgb * wgt.b;
            total += wgt.b;
        #endif
        #if LAYERS > 3
            albedo += texture(texture4, p * tileScale.w).rgb * tint3.rgb * wgt.a;
            total += wgt.a;
        #endif
            albedo /= max(total, 0.001);
        #ifdef MACRO
            // Large-scale brightness variation breaks up the tiling.
            float macro = texture(texture1, p * tileScale.x * 0.031).r;
            albedo *= 0.8 + 0.45 * macro;
        #else
            albedo *= 1.02;
        #endif
            finalColor = vec4(terrainShade(albedo), 1.0);
        }
        """;

    // Terrain at the lowest levels: texture0 holds the chunk's blend baked at each layer's mean colour,
    // texture1 the chunk's main layer, whose brightness against its mean (detailGain) brings back the grain.
    private const string TerrainBakedBody = """
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 tileScale;
        uniform float detailGain;
        uniform vec4 controlRect;

        void main()
        {
            vec3 blend = texture(texture0, (fragUV - controlRect.xy) * controlRect.zw).rgb;
            float grain = dot(texture(texture1, fragPos.xz * tileScale.x).rgb, vec3(0.299, 0.587, 0.114)) * detailGain;
            vec3 albedo = blend * grain * 1.02;
            finalColor = vec4(terrainShade(albedo), 1.0);
        }
        """;

    /// <summary>Vertex and fragment source of a lit variant. The shadow map is read from texture2 (the material's third map).</summary>
    public static (string vs, string fs) Lit(LitFeatures f)
    {
        if ((f & LitFeatures.Unlit) != 0) f &= ~(LitFeatures.Specular | LitFeatures.VertexLighting);
        if ((f & (LitFeatures.Unlit | LitFeatures.VertexLighting)) != 0) f &= ~(LitFeatures.Shadows | LitFeatures.SoftShadows);
        var defs = Defines(f) + "#define SHADOW_MAP texture2\n";
        return (Vertex(defs), Header(defs) + LightingUniforms + ((f & LitFeatures.Specular) != 0 ? SpecularCode : "") + FragmentInputs + LitBody);
    }

    /// <summary>
    /// Vertex and fragment source of the terrain splat shader for 1..4 layers; shadows (0 none, 1 four
    /// samples, 2 sixteen) read the map from the sampler shadowMap; baked, the two-read form of
    /// <see cref="Haulroad.Platform.QualityLevel.BakedTerrain"/>.
    /// </summary>
    public static (string vs, string fs) Terrain(int layers, bool macro, bool vertexLighting, bool specular, int shadows = 0, bool baked = false)
    {
        if (baked) (layers, macro) = (1, false);
        var defs = new StringBuilder();
        defs.Append("#define LAYERS ").Append(Math.Clamp(layers, 1, 4)).Append('\n');
        if (macro) defs.Append("#define MACRO\n");
        if (vertexLighting) defs.Append("#define VERTEX_LIGHTING\n");
        else
        {
            if (specular) defs.Append("#define SPECULAR\n");
            if (shadows > 0) defs.Append("#define SHADOWS\n");
            if (shadows > 1) defs.Append("#define SOFT_SHADOWS\n");
        }
        defs.Append("#define SHADOW_MAP shadowMap\n");
        var d = defs.ToString();
        return (Vertex(d), Header(d) + LightingUniforms + (!vertexLighting && specular ? SpecularCode : "") + FragmentInputs + TerrainShading + (baked ? TerrainBakedBody : TerrainBody));
    }

    private static string Header(string defines) => "#version 330\n" + defines;

    private static string Vertex(string defines) => Header(defines) + LightingUniforms + VertexBody;

    private static string Defines(LitFeatures f)
    {
        var sb = new StringBuilder();
        if ((f & LitFeatures.WorldMapped) != 0) sb.Append("#define WORLD_MAPPED\n");
        if ((f & LitFeatures.Dirt) != 0) sb.Append("#define DIRT\n");
        if ((f & LitFeatures.Specular) != 0) sb.Append("#define SPECULAR\n");
        if ((f & LitFeatures.Unlit) != 0) sb.Append("#define UNLIT\n");
        if ((f & LitFeatures.VertexLighting) != 0) sb.Append("#define VERTEX_LIGHTING\n");
        if ((f & LitFeatures.Shadows) != 0) sb.Append("#define SHADOWS\n");
        if ((f & LitFeatures.SoftShadows) != 0) sb.Append("#define SOFT_SHADOWS\n");
        if ((f & LitFeatures.Untextured) != 0) sb.Append("#define UNTEXTURED\n");
        return sb.ToString();
    }

    /// <summary>The shadow map's depth pass: position only.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    private const string GrassBody = """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 grassFade;

        void main()
        {
            vec4 base = texture(texture0, fragUV);
            // Clumps thin out towards the end of the grass distance in a fixed screen pattern, so they fade without blending.
            float d = length(camPos - fragPos);
            float fade = 1.0 - clamp((d - grassFade.x) / max(grassFade.y - grassFade.x, 0.001), 0.0, 1.0);
            vec2 cell = mod(floor(gl_FragCoord.xy), 4.0);
            float threshold = (mod(cell.x * 2.0 + cell.y * 3.0, 4.0) * 4.0 + mod(cell.x + cell.y * 2.0, 4.0) + 0.5) / 16.0;
            if (base.a < 0.5 || fade < threshold) discard;
            vec3 col = base.rgb * colDiffuse.rgb * fragColor.rgb * diffuseLightShadowed(vec3(0.0, 1.0, 0.0), sunShadow());
            col = mix(col, fogColor, fogAmount(d));
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>Grass clumps: alpha-tested blade cards swaying in the wind, lit as the ground under them, thinning out with distance.</summary>
    public static (string vs, string fs) Grass(int shadows)
    {
        var defs = (shadows > 0 ? "#define SHADOWS\n" : "") + (shadows > 1 ? "#define SOFT_SHADOWS\n" : "") + "#define SHADOW_MAP texture2\n";
        var vertexDefs = defs + "#define WIND\n";
        return (Header(vertexDefs) + LightingUniforms + WindCode + VertexBody, Header(defs) + LightingUniforms + FragmentInputs + GrassBody);
    }

    // Stretches the world picture over the window: a plain texture read, which a software rasteriser
    // recognises as a copy and runs on its fast path.
    public const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>The interface's untextured shapes: the vertex colour as it is (raylib's default vertex shader feeds it).</summary>
    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // The sky: one quad over the whole view at the far plane, shaded from the view ray. Hills and
    // meshes drawn before it hide most of it, and the depth test skips those pixels.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 camPos;
        out vec3 fragDir;
        void main()
        {
            fragDir = vertexPosition - camPos;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragDir;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 fogColor;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(fragDir);
            float up = d.y;
            vec3 col = mix(horizon, zenith, sqrt(max(up, 0.0)));
            col = mix(col, horizon * 0.8, clamp(-up * 4.0, 0.0, 1.0));
            float s = max(dot(d, -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16;
            float s256 = s32 * s32; s256 *= s256; s256 *= s256;
            col += sunColor * (s256 * s256 * s256 * 6.0 + s16 * s8 * 0.22);
            col = mix(col, fogColor, fogOn * clamp(1.0 - up * 3.5, 0.0, 1.0));
            finalColor = vec4(col, 1.0);
        }
        """;
}
