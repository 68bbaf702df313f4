/*
 * Paints the background with a shader of its own, after the opaque scene has filled the depth
 * buffer. The constructor compiles the shader and looks up its uniforms once; each Draw uploads
 * the camera's axes, the view's half extents and the colours, then issues three vertices whose
 * positions the vertex stage makes up from their index. Draw sets the depth and culling state it
 * needs and leaves depth writes on, depth test off and culling on.
 */
using System.Numerics;
using Raylib_cs;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: one triangle over the whole screen whose pixels look up the way they face, from the
/// zenith colour overhead down to the fog colour at the horizon (so far things melt into it), and below the
/// horizon the fog colour; the sun's disc with a glow where the light comes from.
/// </summary>
internal sealed unsafe class SkyDome : IDisposable
{
    /// <summary>
    /// Indices 0, 1 and 2 give the corners (-1, -1), (3, -1) and (-1, 3), one triangle that covers
    /// the whole -1..1 screen square. The ray is left unnormalised here so that it interpolates
    /// linearly; the fragment stage normalises it.
    /// </summary>
    private const string Vertex = """
        #version 330
        uniform vec3 cameraForward;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec2 halfSize;
        out vec3 ray;

        void main()
        {
            vec2 corner = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
            ray = cameraForward + cameraRight * corner.x * halfSize.x + cameraUp * corner.y * halfSize.y;
            // At the far end of the depth range: drawn after the scene, every pixel the scene covers fails the depth
            // test before it is shaded, so only the open sky costs anything.
            gl_Position = vec4(corner, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// The thresholds are cosines: the disc is full within about 2 degrees of the sun and gone by
    /// about 2.6. The step cuts disc and glow off just below the horizon, where d.y falls under
    /// -0.02.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 ray;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;

        void main()
        {
            vec3 d = normalize(ray);
            float up = max(d.y, 0.0);
            vec3 sky = mix(horizon, zenith, pow(up, 0.6));
            float toward = max(dot(d, sunDirection), 0.0);
            vec3 sun = sunColor * (smoothstep(0.9990, 0.9994, toward) * 1.4 + pow(toward, 64.0) * 0.35);
            finalColor = vec4(sky + sun * step(0.0, d.y + 0.02), 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly uint vertexArray;
    private readonly int forward;
    private readonly int right;
    private readonly int up;
    private readonly int halfSize;
    private readonly int zenith;
    private readonly int horizon;
    private readonly int sunDirection;
    private readonly int sunColor;

    public SkyDome()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("the sky shader did not compile on this OpenGL; see the warnings above");
        }

        // Stays empty, as the shader reads no attributes, but a core OpenGL profile draws nothing
        // without a vertex array bound.
        vertexArray = Rlgl.LoadVertexArray();
        forward = Raylib.GetShaderLocation(shader, "cameraForward");
        right = Raylib.GetShaderLocation(shader, "cameraRight");
        up = Raylib.GetShaderLocation(shader, "cameraUp");
        halfSize = Raylib.GetShaderLocation(shader, "halfSize");
        zenith = Raylib.GetShaderLocation(shader, "zenith");
        horizon = Raylib.GetShaderLocation(shader, "horizon");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
    }

    /// <summary>Fills what the scene left open with the sky of <paramref name="frame"/>: depth is tested, not written.</summary>
    public void Draw(in FrameParameters frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(shader.Id);
        // Half the vertical angle in radians: 60 degrees gives tan 30° = 0.577, and at an aspect
        // of 16:9 a half width of 1.026.
        var tan = MathF.Tan(frame.FieldOfView * (MathF.PI / 360f));
        SetVec3(forward, frame.CameraForward);
        SetVec3(right, frame.CameraRight);
        SetVec3(up, frame.CameraUp);
        var half = new Vector2(tan * frame.Aspect, tan);
        Rlgl.SetUniform(halfSize, &half, (int)ShaderUniformDataType.Vec2, 1);
        SetVec3(zenith, frame.SkyZenith);
        SetVec3(horizon, frame.FogColor);
        SetVec3(sunDirection, frame.SunDirection);
        SetVec3(sunColor, frame.SunColor);
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Clearing the depth buffer obeys this mask too, so left off it would keep old depths into
        // the next frame.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        Rlgl.UnloadVertexArray(vertexArray);
    }
}
