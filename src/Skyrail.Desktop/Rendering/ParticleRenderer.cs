/*
 * Draws a span of particles from one shared quad, which the vertex shader moves, sizes and turns
 * towards the camera for each instance. The constructor compiles the shader, looks up its
 * locations and uploads the quad; Draw sets the render state and uniforms, refills the instance
 * buffer, growing it when needed, and issues one call. Particles are tested against the depth
 * already in the buffer, so the scene must be drawn first, and they blend in the order given,
 * without sorting.
 */
using System.Numerics;
using Raylib_cs;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Draws particles as soft round camera-facing squares in one instanced call, unlit (they are light: flashes,
/// sparks, frost) but fogged, blended over the scene without writing depth so they never cut holes in each other.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const int GlFloat = 0x1406;

    /// <summary>
    /// The corners lie at 0.5 either way, so the instance's w is the full width of the square: with
    /// w = 2 the corner (0.5, 0.5) lands 1 to the right and 1 up from the centre. fragCorner
    /// doubles them to run from -1 to 1. fragDepth is measured along the view direction, not as the
    /// distance to the eye.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 instancePositionSize;
        in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec4 fragColor;
        out vec2 fragCorner;
        out float fragDepth;

        void main()
        {
            vec3 world = instancePositionSize.xyz
                + (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * instancePositionSize.w;
            fragColor = instanceColor;
            fragCorner = vertexPosition.xy * 2.0;
            fragDepth = dot(world - cameraPosition, cameraForward);
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Only the circle inside the square survives, its opacity falling with the squared radius:
    /// three quarters is left halfway out and none at the rim. Fog is linear, so with a range of 10
    /// to 30 a depth of 20 is half fogged; the 0.001 floor prevents division by zero when both ends
    /// are equal.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec2 fragCorner;
        in float fragDepth;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            float r2 = dot(fragCorner, fragCorner);
            if (r2 >= 1.0)
            {
                discard;
            }

            float fog = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a * (1.0 - r2));
        }
        """;

    private readonly Shader shader;
    private readonly int viewProjection;
    private readonly int cameraPosition;
    private readonly int cameraForward;
    private readonly int cameraRight;
    private readonly int cameraUp;
    private readonly int fogColor;
    private readonly int fogRange;
    private readonly uint positionSize;
    private readonly uint color;
    private Mesh quad;
    private uint instanceBuffer;
    private int capacity;

    public ParticleRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("the particle shader did not compile on this OpenGL; see the warnings above");
        }

        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        cameraForward = Raylib.GetShaderLocation(shader, "cameraForward");
        cameraRight = Raylib.GetShaderLocation(shader, "cameraRight");
        cameraUp = Raylib.GetShaderLocation(shader, "cameraUp");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        positionSize = (uint)Raylib.GetShaderLocationAttrib(shader, "instancePositionSize");
        color = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceColor");

        quad = new Mesh(4, 2);
        quad.AllocVertices();
        quad.AllocNormals();
        quad.AllocTexCoords();
        quad.AllocIndices();
        ReadOnlySpan<Vector3> corners = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        corners.CopyTo(quad.VerticesAs<Vector3>());
        quad.NormalsAs<Vector3>().Fill(Vector3.UnitZ);
        quad.TexCoordsAs<float>().Clear();
        ReadOnlySpan<ushort> indices = [0, 1, 2, 0, 2, 3];
        indices.CopyTo(quad.IndicesAs<ushort>());
        Raylib.UploadMesh(ref quad, false);
    }

    public void Draw(ReadOnlySpan<ParticleInstance> particles, in FrameParameters frame)
    {
        if (particles.IsEmpty)
        {
            return;
        }

        // Flushes what raylib has batched, so that earlier shapes are not drawn with the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // Lets the square show whichever way its corners wind on screen.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(frame.ViewProjection));
        SetVec3(cameraPosition, frame.CameraPosition);
        SetVec3(cameraForward, frame.CameraForward);
        SetVec3(cameraRight, frame.CameraRight);
        SetVec3(cameraUp, frame.CameraUp);
        SetVec3(fogColor, frame.FogColor);
        var fog = new Vector2(frame.FogStart, frame.FogEnd);
        Rlgl.SetUniform(fogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);

        // Must be current before Grow, which records the instance attributes in it.
        Rlgl.EnableVertexArray(quad.VaoId);
        if (particles.Length > capacity)
        {
            Grow(particles.Length);
        }

        fixed (ParticleInstance* data = particles)
        {
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, particles.Length * ParticleInstance.Size, 0);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, particles.Length);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();

        Rlgl.EnableBackfaceCulling();
        // Without this, later depth clears and opaque draws would leave the depth buffer
        // unchanged. Blending stays enabled, in alpha mode.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private void Grow(int needed)
    {
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        }

        // The first buffer holds at least 2048 particles, 64 KB at 32 bytes each; 2049 then gives
        // 4096, and 9000 gives 9000. Old contents are dropped, since Draw uploads the whole span
        // right after.
        capacity = Math.Max(needed, Math.Max(ParticleList.StartCapacity, capacity * 2));
        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * ParticleInstance.Size, true);
        Bind(positionSize, 0);
        Bind(color, 16);
        Rlgl.DisableVertexBuffer();
    }

    private static void Bind(uint location, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, ParticleInstance.Size, offset);
        // Steps once per instance, so all four corners of a square read the same particle.
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        // The instance buffer is not part of the quad's mesh, so unloading the mesh would leave it
        // allocated; it is freed on its own.
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceBuffer = 0;
        }

        if (quad.VaoId != 0)
        {
            Raylib.UnloadMesh(quad);
            quad = default;
        }

        Raylib.UnloadShader(shader);
    }
}
