namespace Skyrail.Desktop.Rendering;

/// <summary>
/// The lit shader: sun, hemisphere ambient, a little specular, emission and distance fog, in an instanced and a
/// single-draw variant. Light is worked out per vertex and fog per pixel: the software rasteriser CI and many
/// laptops run on pays per interpolated value, and faces of primitives are flat, so per-pixel light bought little.
/// </summary>
internal static class ShaderSource
{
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
        SHADING out vec4 fragColor;
        out float fragDepth;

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
            fragColor = vec4(instanceColor.rgb * (ambient + sunColor * diffuse) + sunColor * specular + instanceEmission.rgb, instanceColor.a);
            // Depth along the view axis is linear across a triangle, so fog stays right on large faces.
            fragDepth = dot(world.xyz - cameraPosition, cameraForward);
            gl_Position = viewProjection * world;
        }
        """;

    public const string Fragment = """
        SHADING in vec4 fragColor;
        in float fragDepth;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            float fog = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    public static string Build(string body, bool instanced, bool flat) =>
        "#version 330\n"
        + (instanced ? "#define INSTANCED\n" : string.Empty)
        + (flat ? "#define SHADING flat\n" : "#define SHADING\n")
        + body;
}
