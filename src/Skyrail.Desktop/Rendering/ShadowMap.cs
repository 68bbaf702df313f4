using System.Numerics;
using Raylib_cs;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a square depth texture drawn from the sun through a <see cref="Skyrail.Platform.Rendering.ShadowFit"/>,
/// with a depth-only shader whose instance attributes sit where the lit shader's do, so every mesh's vertex array
/// draws into it unchanged.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const string DepthVertex = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = MODEL) in mat4 instanceModel;
        #else
        uniform mat4 instanceModel;
        #endif
        uniform mat4 lightViewProjection;

        void main()
        {
            gl_Position = lightViewProjection * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    private const string DepthFragment = """
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    // Which of OpenGL's faces (0 front, 1 back) a mesh turns toward the sun through the map's projection.
    private const int CullFaceTowardSun = 1;

    private readonly uint framebuffer;
    private readonly Shader[] shaders = new Shader[2];
    private readonly int[] lightLocation = new int[2];
    private readonly int modelLocation;

    public ShadowMap(int size, uint modelAttribute)
    {
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        Depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            throw new InvalidOperationException("the shadow map's framebuffer is not complete on this OpenGL");
        }

        for (var i = 0; i < 2; i++)
        {
            var head = "#version 330\n" + (i == 1 ? "#define INSTANCED\n" : string.Empty);
            shaders[i] = Raylib.LoadShaderFromMemory(
                head + DepthVertex.Replace("MODEL", modelAttribute.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
                head + DepthFragment);
            if (!Raylib.IsShaderValid(shaders[i]))
            {
                throw new InvalidOperationException("the shadow shader did not compile on this OpenGL; see the warnings above");
            }

            lightLocation[i] = Raylib.GetShaderLocation(shaders[i], "lightViewProjection");
        }

        modelLocation = Raylib.GetShaderLocation(shaders[0], "instanceModel");
    }

    public int Size { get; }

    /// <summary>The depth texture's id.</summary>
    public uint Depth { get; }

    /// <summary>
    /// Draws <paramref name="casters"/> into the map through <paramref name="lightViewProjection"/>, then puts the
    /// screen back as drawing target at <paramref name="screenWidth"/> by <paramref name="screenHeight"/>.
    /// </summary>
    public int Render(DrawList casters, GpuMesh?[] meshes, in Matrix4x4 lightViewProjection, bool instancing, in LitShader.InstanceAttributes attributes, int screenWidth, int screenHeight)
    {
        var calls = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        // Only the faces turned away from the sun are drawn: half the fill, and a lit face is never its own occluder.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceTowardSun);
        var s = instancing ? 1 : 0;
        Rlgl.EnableShader(shaders[s].Id);
        Rlgl.SetUniformMatrix(lightLocation[s], Matrix4x4.Transpose(lightViewProjection));
        var count = Math.Min(casters.MeshCount, meshes.Length);
        for (var m = 0; m < count; m++)
        {
            var instances = casters.Instances(m);
            if (instances.IsEmpty || meshes[m] is not { } mesh)
            {
                continue;
            }

            if (instancing)
            {
                mesh.DrawInstanced(instances, attributes);
                calls++;
            }
            else
            {
                foreach (ref readonly var instance in instances)
                {
                    Rlgl.SetUniformMatrix(modelLocation, Matrix4x4.Transpose(instance.Model));
                    mesh.DrawSingle();
                }

                calls += instances.Length;
            }
        }

        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        return calls;
    }

    /// <summary>Binds the depth texture to the lit shader's shadow slot.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.EnableTexture(Depth);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void Unbind()
    {
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        foreach (var shader in shaders)
        {
            Raylib.UnloadShader(shader);
        }

        // Unloading the framebuffer deletes the depth texture attached to it too.
        Rlgl.UnloadFramebuffer(framebuffer);
    }
}
