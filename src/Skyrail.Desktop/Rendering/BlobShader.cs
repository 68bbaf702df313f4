/*
 * Compiles one shader program and uses it to darken the ground with black planes whose alpha alone
 * shapes them. The constructor writes the lit shader's attribute locations into the vertex source,
 * compiles it and looks up the uniforms once; Draw then sets those uniforms from the frame's
 * camera and fog and draws the list's plane instances. Draw sets no blend state, so alpha blending
 * must already be on when it is called.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Draws the ground's soft discs (<see cref="DrawListBuilder.Blobs"/>): flat unit planes, dark in the middle and
/// fading to nothing at the rim, fogged like the ground they lie on. Its instance attributes sit where the lit
/// shader's do, so the plane's vertex array draws them unchanged.
/// </summary>
internal sealed unsafe class BlobShader : IDisposable
{
    /// <summary>
    /// MODEL and COLOR are placeholders, not GLSL: the source compiles only after the constructor
    /// puts numbers there. Only the instance colour's alpha is read.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = MODEL) in mat4 instanceModel;
        layout(location = COLOR) in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        out vec2 local;
        out float strength;
        out float fragDepth;

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            local = vertexPosition.xz * 2.0;
            strength = instanceColor.a;
            fragDepth = dot(world.xyz - cameraPosition, cameraForward);
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Alpha is full up to r 0.25 and zero from r 1, so a plane's square corners vanish. Fog halves
    /// it midway: range 10 to 50 at depth 30 gives 0.5. With fog off both ends are float.MaxValue;
    /// the 0.001 floor avoids dividing by zero and fog clamps to 0.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 local;
        in float strength;
        in float fragDepth;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            float r = length(local);
            float fog = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, strength * (1.0 - smoothstep(0.25, 1.0, r)) * (1.0 - fog));
        }
        """;

    private readonly Shader shader;
    private readonly LitShader.InstanceAttributes attributes;
    private readonly int viewProjection;
    private readonly int cameraPosition;
    private readonly int cameraForward;
    private readonly int fogRange;

    public BlobShader(in LitShader.InstanceAttributes attributes)
    {
        this.attributes = attributes;
        // The ordinal, case-sensitive match leaves instanceModel and instanceColor untouched.
        var vertex = Vertex
            .Replace("MODEL", attributes.Model.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("COLOR", attributes.Color.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        shader = Raylib.LoadShaderFromMemory(vertex, Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("the contact shadow shader did not compile on this OpenGL; see the warnings above");
        }

        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        cameraForward = Raylib.GetShaderLocation(shader, "cameraForward");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    public void Draw(DrawList blobs, GpuMesh?[] meshes, in FrameParameters frame)
    {
        // Without a plane mesh in its slot the discs are skipped, before any render state changes.
        if (meshes[MeshCatalog.Plane] is not { } plane)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(shader.Id);
        // The matrix is built for row vectors, while the shader multiplies column vectors, hence
        // the transpose.
        Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(frame.ViewProjection));
        // Copied to locals so their addresses can be passed on.
        var position = frame.CameraPosition;
        var forward = frame.CameraForward;
        var fog = new Vector2(frame.FogStart, frame.FogEnd);
        Rlgl.SetUniform(cameraPosition, &position, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(cameraForward, &forward, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(fogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        plane.DrawInstanced(blobs.Instances(MeshCatalog.Plane), attributes);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
