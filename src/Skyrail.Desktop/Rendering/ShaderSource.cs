/*
 * Holds the GLSL text of the lit shader's two stages as bodies without a version line, and the
 * method that puts the version and the switches in front of a body. The vertex stage works out
 * colour, fog depth and, by switch, shadow coordinates and world position; the fragment stage
 * takes these, scales the sun's share by the shadow map, applies the pattern and blends in the
 * fog. Outputs of one stage must match inputs of the other, so both have to be built with the same
 * flat and shadow arguments. The uniform names are the contract with the code that sets them.
 */
namespace Skyrail.Desktop.Rendering;

/// <summary>
/// The lit shader: sun, hemisphere ambient, a little specular, emission and distance fog, in an instanced and a
/// single-draw variant. Light is worked out per vertex and fog per pixel: the software rasteriser CI and many
/// laptops run on pays per interpolated value, and faces of primitives are flat, so per-pixel light bought little.
/// With SHADOW the sun's part comes apart from the rest and is scaled per pixel by the sun's shadow map (one sample,
/// or with SOFT a 3×3 filtered one whose edges fade over a few texels); with PATTERN large faces also carry a quiet
/// pattern in world space (tiles, planks, sand, painted lines, a moving sheen on water), chosen by the material, and darken near the ground.
/// </summary>
internal static class ShaderSource
{
    /// <summary>
    /// The cofactor columns stand in for the inverse transpose without dividing: a scale of (2, 1,
    /// 1) turns normal (1, 1, 0) into (1, 2, 0) before normalising, and a mirroring matrix gets its
    /// sign back through handed. The sun direction points toward the sun and, like cameraForward,
    /// must have unit length, since neither is normalised here. The shadow coordinate is mapped
    /// from -1..1 to 0..1 with no divide by w, so the light's matrix must be orthographic. The
    /// emission's alpha is not opacity: it carries the pattern number. A flash of reach 10 has half
    /// its strength 5 units away.
    /// </summary>
    public const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceModel;
        in vec4 instanceColor;
        in vec4 instanceEmission;
        #else
        uniform mat4 instanceModel;
        uniform vec4 instanceColor;
        uniform vec4 instanceEmission;
        #endif
        uniform mat4 viewProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        uniform vec4 flashLight;
        uniform vec3 flashColor;
        SHADING out vec4 fragColor;
        out float fragDepth;
        #ifdef SHADOW
        uniform mat4 lightViewProjection;
        uniform float shadowOffset;
        out vec3 shadowCoord;
        SHADING out vec3 fragSun;
        #endif
        #ifdef PATTERN
        out vec3 fragWorld;
        flat out float fragPattern;
        #endif

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            // Normals go through the cofactor matrix, so scaled objects keep correct shading.
            mat3 m = mat3(instanceModel);
            vec3 c0 = cross(m[1], m[2]);
            vec3 c1 = cross(m[2], m[0]);
            vec3 c2 = cross(m[0], m[1]);
            float handed = dot(m[0], c0) < 0.0 ? -1.0 : 1.0;
            vec3 n = normalize(handed * (c0 * vertexNormal.x + c1 * vertexNormal.y + c2 * vertexNormal.z));
            float diffuse = max(dot(n, sunDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(cameraPosition - world.xyz);
            float specular = diffuse > 0.0 ? pow(max(dot(n, normalize(sunDirection + toEye)), 0.0), 24.0) * 0.2 : 0.0;
            // A blast lights what faces it for a moment, fading with distance (w: its reach; 0 when none).
            vec3 toFlash = flashLight.xyz - world.xyz;
            float flash = flashLight.w > 0.0 ? max(dot(n, normalize(toFlash)), 0.0) * max(1.0 - length(toFlash) / flashLight.w, 0.0) : 0.0;
            vec3 rest = instanceColor.rgb * (ambient + flashColor * flash) + instanceEmission.rgb;
            vec3 sun = instanceColor.rgb * sunColor * diffuse + sunColor * specular;
        #ifdef SHADOW
            fragColor = vec4(rest, instanceColor.a);
            fragSun = sun;
            // Pushed out along the normal by about a texel, so a face never shadows itself.
            shadowCoord = (lightViewProjection * vec4(world.xyz + n * shadowOffset, 1.0)).xyz * 0.5 + 0.5;
        #else
            fragColor = vec4(rest + sun, instanceColor.a);
        #endif
        #ifdef PATTERN
            fragWorld = world.xyz;
            fragPattern = instanceEmission.a;
        #endif
            // Depth along the view axis is linear across a triangle, so fog stays right on large faces.
            fragDepth = dot(world.xyz - cameraPosition, cameraForward);
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The second part of shadowTexel is the depth bias; the first is one texel's step in texture
    /// coordinates. A point outside the map counts as sunlit, and with six of nine soft samples lit
    /// the sun counts 0.67. At shadowCoord.x 0.95 the rim value is 0.9, so the shadow is half
    /// faded. The material's number is one above the kind listed below: 2 gives paving, while 0 and
    /// 1 give no pattern and take the contact darkening instead, 0.86 at height 0.7. Fog comes last
    /// so that it covers patterns too, and its divisor is kept above zero for an empty range.
    /// </summary>
    public const string Fragment = """
        SHADING in vec4 fragColor;
        in float fragDepth;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        #ifdef SHADOW
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;
        in vec3 shadowCoord;
        SHADING in vec3 fragSun;

        float sunAt(vec2 uv)
        {
            return shadowCoord.z - shadowTexel.y > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }
        #endif
        #ifdef PATTERN
        in vec3 fragWorld;
        flat in float fragPattern;
        uniform float patternTime;

        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }

        // 1: paving tiles, 2: planks, 3: sand, 4: asphalt with painted lines, 5: water's sheen; 0: none. Quiet: a few per cent.
        float pattern(vec3 p)
        {
            int kind = int(fragPattern + 0.5) - 1;
            if (kind == 1)
            {
                vec2 cell = floor(p.xz / 2.0);
                vec2 f = fract(p.xz / 2.0);
                float joint = step(0.94, max(f.x, f.y));
                return 1.0 + (hash(cell) - 0.5) * 0.08 - joint * 0.12;
            }
            if (kind == 2)
            {
                float row = floor(p.x / 0.8);
                float f = fract(p.x / 0.8);
                float end = step(0.97, fract(p.z / 4.0 + hash(vec2(row, 1.0))));
                return 1.0 + (hash(vec2(row, 3.0)) - 0.5) * 0.12 - step(0.93, f) * 0.15 - end * 0.1;
            }
            if (kind == 3)
            {
                float ripple = sin(p.x * 0.9 + sin(p.z * 0.21) * 2.5) * 0.5 + 0.5;
                float dune = sin(p.z * 0.13 + sin(p.x * 0.07) * 3.0) * 0.5 + 0.5;
                return 1.0 + (ripple - 0.5) * 0.06 + (dune - 0.5) * 0.05;
            }
            if (kind == 4)
            {
                float dash = step(0.5, fract(p.z / 6.0)) * (1.0 - step(0.15, abs(p.x)));
                float patch = (hash(floor(p.xz / 7.0)) - 0.5) * 0.03;
                return 1.0 + patch + dash * 0.9;
            }
            if (kind == 5)
            {
                float a = sin(p.x * 0.55 + p.z * 0.21 + patternTime * 1.3);
                float b = sin(p.x * -0.23 + p.z * 0.61 - patternTime * 1.7);
                float glint = smoothstep(1.55, 1.95, a + b);
                return 1.0 + (a * b) * 0.05 + glint * 0.35;
            }
            return 1.0;
        }
        #endif

        void main()
        {
            vec3 color = fragColor.rgb;
        #ifdef SHADOW
            float lit = 1.0;
            if (all(greaterThan(shadowCoord, vec3(0.0))) && all(lessThan(shadowCoord, vec3(1.0))))
            {
        #ifdef SOFT
                float sum = 0.0;
                for (int y = -1; y <= 1; y++)
                {
                    for (int x = -1; x <= 1; x++)
                    {
                        sum += sunAt(shadowCoord.xy + vec2(x, y) * shadowTexel.x);
                    }
                }
                lit = sum / 9.0;
        #else
                lit = sunAt(shadowCoord.xy);
        #endif
                // Toward the map's rim shadows fade out, so where the map ends shows no line.
                vec2 rim = abs(shadowCoord.xy - 0.5) * 2.0;
                lit = mix(lit, 1.0, smoothstep(0.8, 1.0, max(rim.x, rim.y)));
            }
            color += fragSun * lit;
        #endif
        #ifdef PATTERN
            color *= pattern(fragWorld);
            // Contact darkening: what stands on the ground darkens toward its foot.
            color *= fragPattern > 1.5 ? 1.0 : mix(0.72, 1.0, clamp(fragWorld.y / 1.4, 0.0, 1.0));
        #endif
            float fog = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), fragColor.a);
        }
        """;

    /// <summary>
    /// The version directive has to come before everything else in GLSL, and the switches before
    /// the body that tests them. SHADING is defined even when empty because both bodies use it as a
    /// qualifier: flat gives a whole triangle the light of one vertex, empty interpolates it, and
    /// fog depth and shadow coordinates are interpolated either way. Only the vertex body tests
    /// INSTANCED. Hard sampling adds just SHADOW; Soft adds SHADOW, SOFT and PATTERN, so patterns
    /// and contact darkening come only with it. With None the vertex stage adds the sun into the
    /// colour itself, and no shadow map is declared.
    /// </summary>
    public static string Build(string body, bool instanced, bool flat, ShadowSampling shadow = ShadowSampling.None) =>
        "#version 330\n"
        + (instanced ? "#define INSTANCED\n" : string.Empty)
        + (flat ? "#define SHADING flat\n" : "#define SHADING\n")
        + (shadow != ShadowSampling.None ? "#define SHADOW\n" : string.Empty)
        + (shadow == ShadowSampling.Soft ? "#define SOFT\n#define PATTERN\n" : string.Empty)
        + body;
}
