namespace Haulroad.Host.Render;

/// <summary>
/// GLSL of the host's shaders. Every position, normal and direction they see is in the engine's world
/// frame; only the projection they are given mirrors it for OpenGL.
/// </summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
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
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shared lighting and fog: sun, sky/ground ambient, Blinn highlight, distance fog.
    private const string Lighting = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform float specularOn;

        float fogAmount(float d)
        {
            if (fogParams.x < 0.5) return 0.0;
            if (fogParams.x < 1.5) return clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            float e = fogParams.y * d;
            if (fogParams.x < 2.5) return 1.0 - exp(-e);
            return 1.0 - exp(-e * e);
        }

        vec3 shade(vec3 albedo, vec3 n, float smoothness, vec3 pos)
        {
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            vec3 ambient = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            vec3 col = albedo * (ambient + sunColor * ndl);
            if (specularOn > 0.5 && smoothness > 0.001)
            {
                vec3 v = normalize(camPos - pos);
                vec3 h = normalize(l + v);
                float power = exp2(smoothness * 10.0 + 1.0);
                float fresnel = 0.04 + 0.96 * pow(1.0 - max(dot(n, v), 0.0), 5.0);
                float entry = pow(max(dot(n, h), 0.0), power) * (power + 8.0) / 25.13;
                col += sunColor * entry * ndl * smoothness * mix(0.25, 1.0, fresnel);
                col += ambSky * fresnel * smoothness * 0.35;
            }
            return col;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform float smoothness;
        uniform float dirtAmount;
        uniform float texScale;
        uniform float unlit;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 an = abs(n);
            vec3 w = an / (an.x + an.y + an.z);
            vec4 base;
            if (texScale > 0.0)
            {
                // World-space projection along the dominant axes (props and roads without uv).
                vec2 s = vec2(1.0 / texScale);
                base = texture(texture0, fragPos.zy * s) * w.x + texture(texture0, fragPos.xz * s) * w.y + texture(texture0, fragPos.xy * s) * w.z;
            }
            else base = texture(texture0, fragUV);
            base *= colDiffuse * fragColor;
            float smoothness2 = smoothness;
            if (dirtAmount > 0.001)
            {
                vec4 d = texture(texture1, fragPos.zy * 0.4) * w.x + texture(texture1, fragPos.xz * 0.4) * w.y + texture(texture1, fragPos.xy * 0.4) * w.z;
                float cover = clamp((dirtAmount * 1.35 - (1.0 - d.a)) * 5.0, 0.0, 1.0);
                base.rgb = mix(base.rgb, d.rgb, cover);
                smoothness2 *= 1.0 - cover;
            }
            vec3 col = unlit > 0.5 ? base.rgb : shade(base.rgb, n, smoothness2, fragPos);
            col = mix(col, fogColor, fogAmount(length(camPos - fragPos)));
            finalColor = vec4(col, base.a);
        }
        """;

    public const string TerrainFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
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
        uniform float layerCount;
        uniform float smoothness;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 wgt = texture(texture0, fragUV);
            vec2 p = fragPos.xz;
            vec3 albedo = texture(texture1, p * tileScale.x).rgb * tint0.rgb * wgt.r;
            if (layerCount > 1.5) albedo += texture(texture2, p * tileScale.y).rgb * tint1.rgb * wgt.g;
            if (layerCount > 2.5) albedo += texture(texture3, p * tileScale.z).rgb * tint2.rgb * wgt.b;
            if (layerCount > 3.5) albedo += texture(texture4, p * tileScale.w).rgb * tint3.rgb * wgt.a;
            float total = wgt.r + (layerCount > 1.5 ? wgt.g : 0.0) + (layerCount > 2.5 ? wgt.b : 0.0) + (layerCount > 3.5 ? wgt.a : 0.0);
            albedo /= max(total, 0.001);
            // Large-scale brightness variation breaks up the tiling.
            float macro = texture(texture1, p * tileScale.x * 0.031).r;
            albedo *= 0.8 + 0.45 * macro;
            vec3 col = shade(albedo, n, smoothness, fragPos);
            col = mix(col, fogColor, fogAmount(length(camPos - fragPos)));
            finalColor = vec4(col, 1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragDir;
        void main()
        {
            fragDir = vertexPosition;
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
            float up = clamp(d.y, -1.0, 1.0);
            vec3 col = mix(horizon, zenith, pow(clamp(up, 0.0, 1.0), 0.55));
            col = mix(col, horizon * 0.8, clamp(-up * 4.0, 0.0, 1.0));
            float s = max(dot(d, -sunDir), 0.0);
            col += sunColor * (pow(s, 900.0) * 6.0 + pow(s, 24.0) * 0.22);
            if (fogOn > 0.5) col = mix(col, fogColor, clamp(1.0 - up * 3.5, 0.0, 1.0));
            finalColor = vec4(col, 1.0);
        }
        """;
}
