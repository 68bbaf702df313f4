using Raylib_cs;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Draws a draw list with the lit shader: one instanced call per mesh, or one call per object when instancing
/// is off. A mesh's GPU copies, at every detail, are made the first frame a renderer resolves to it (in view or
/// not), so nothing is built in the frame a shape first comes into view or nearer. Needs an open window.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly MeshDetail[] Details = Enum.GetValues<MeshDetail>();

    private readonly LitShader shader = new();
    private readonly GpuMesh?[] meshes = new GpuMesh?[MeshCatalog.Count];

    public bool Instancing { get; set; } = true;

    /// <summary>Draw calls made by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws the opaque list, then the see-through one blended over it: tested against the depth of what is already
    /// drawn but writing none, so a faded object never hides what lies behind it.
    /// </summary>
    public void Draw(DrawList list, DrawList faded, in FrameParameters frame)
    {
        Draw(list, frame);
        if (faded.InstanceCount == 0)
        {
            return;
        }

        var calls = DrawCalls;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Draw(faded, frame);
        Rlgl.EnableDepthMask();
        DrawCalls += calls;
    }

    public void Draw(DrawList list, in FrameParameters frame)
    {
        DrawCalls = 0;
        // Whatever raylib has batched so far must reach the screen before the state changes below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The engine-to-OpenGL flip in the projection turns outward faces clockwise (see CameraMath).
        Rlgl.SetCullFace(CullFront);
        foreach (var fine in list.FirstSeen)
        {
            foreach (var detail in Details)
            {
                var m = MeshCatalog.AtDetail(fine, detail);
                meshes[m] ??= new GpuMesh(MeshCatalog.Build(m));
            }
        }

        var count = Math.Min(list.MeshCount, meshes.Length);
        for (var m = 0; m < count; m++)
        {
            var instances = list.Instances(m);
            if (instances.IsEmpty)
            {
                continue;
            }

            var mesh = meshes[m] ??= new GpuMesh(MeshCatalog.Build(m));
            shader.Use(Instancing, mesh.Flat, frame);
            if (Instancing)
            {
                mesh.DrawInstanced(instances, shader.Attributes);
                DrawCalls++;
            }
            else
            {
                foreach (ref readonly var instance in instances)
                {
                    shader.SetSingle(instance);
                    mesh.DrawSingle();
                }

                DrawCalls += instances.Length;
            }
        }

        shader.End();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        for (var i = 0; i < meshes.Length; i++)
        {
            meshes[i]?.Dispose();
            meshes[i] = null;
        }

        shader.Dispose();
    }
}
