using Raylib_cs;
using Skyrail.Platform.Rendering;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Draws a draw list with the lit shader: one instanced call per mesh, or one call per object when instancing
/// is off. A mesh's GPU copies, at every detail, are made the first frame a renderer resolves to it (in view or
/// not), so nothing is built in the frame a shape first comes into view or nearer. At medium and high quality the
/// casters go first into the sun's shadow map, which the lit shader then reads; at low, soft discs darken the ground
/// under small things; above off, the sky dome fills the screen behind everything. Needs an open window.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly MeshDetail[] Details = Enum.GetValues<MeshDetail>();

    private readonly LitShader shader = new();
    private readonly GpuMesh?[] meshes = new GpuMesh?[MeshCatalog.Count];
    private ShadowMap? shadowMap;
    private SkyDome? sky;
    private BlobShader? blobShader;
    private ShadowBinding binding;

    public bool Instancing { get; set; } = true;

    /// <summary>Draw calls made by the last <see cref="Draw(DrawListBuilder)"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draw calls of the last frame's shadow pass (0 when it drew none).</summary>
    public int ShadowCalls { get; private set; }

    /// <summary>
    /// Draws the frame <paramref name="built"/> holds: the sun's map, the opaque list, the sky behind it, the ground's discs,
    /// then the see-through list blended over it: tested against the depth of what is already drawn but writing none,
    /// so a faded object never hides what lies behind it.
    /// </summary>
    public void Draw(DrawListBuilder built)
    {
        ArgumentNullException.ThrowIfNull(built);
        ref readonly var frame = ref built.Frame;
        binding = default;
        ShadowCalls = 0;
        if (built.HasShadow)
        {
            var size = ShadowQuality.MapSize(built.Quality);
            if (shadowMap is null || shadowMap.Size != size)
            {
                shadowMap?.Dispose();
                shadowMap = new ShadowMap(size, shader.Attributes.Model);
            }

            EnsureMeshes(built.Casters);
            ShadowCalls = shadowMap.Render(built.Casters, meshes, built.Shadow.LightViewProjection, Instancing, shader.Attributes, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            binding = new ShadowBinding
            {
                Sampling = ShadowQuality.Sampling(built.Quality),
                LightViewProjection = built.Shadow.LightViewProjection,
                MapSize = size,
                NormalOffset = built.Shadow.TexelSize * 1.5f,
                DepthBias = 0.0015f,
            };
            shadowMap.Bind();
        }

        Draw(built.List, frame);
        var calls = DrawCalls;
        if (frame.HasSky)
        {
            // After the opaque scene, so the pixels it covers are never shaded for the sky.
            (sky ??= new SkyDome()).Draw(frame);
            calls++;
        }

        if (built.Blobs.InstanceCount > 0)
        {
            EnsureMeshes(built.Blobs);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Rlgl.EnableDepthTest();
            (blobShader ??= new BlobShader(shader.Attributes)).Draw(built.Blobs, meshes, frame);
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            calls += 1;
        }

        if (built.Faded.InstanceCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Draw(built.Faded, frame);
            Rlgl.EnableDepthMask();
            calls += DrawCalls;
        }

        if (built.HasShadow)
        {
            ShadowMap.Unbind();
        }

        DrawCalls = calls + ShadowCalls;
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
        MakeMeshes(list);
        var count = Math.Min(list.MeshCount, meshes.Length);
        for (var m = 0; m < count; m++)
        {
            var instances = list.Instances(m);
            if (instances.IsEmpty)
            {
                continue;
            }

            var mesh = meshes[m] ??= new GpuMesh(MeshCatalog.Build(m));
            shader.Use(Instancing, mesh.Flat, frame, binding);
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

    private void MakeMeshes(DrawList list)
    {
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var firstSeen = list.FirstSeen;
        for (var i = 0; i < firstSeen.Count; i++)
        {
            foreach (var detail in Details)
            {
                var m = MeshCatalog.AtDetail(firstSeen[i], detail);
                meshes[m] ??= new GpuMesh(MeshCatalog.Build(m));
            }
        }
    }

    private void EnsureMeshes(DrawList list)
    {
        var count = Math.Min(list.MeshCount, meshes.Length);
        for (var m = 0; m < count; m++)
        {
            if (!list.Instances(m).IsEmpty)
            {
                meshes[m] ??= new GpuMesh(MeshCatalog.Build(m));
            }
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < meshes.Length; i++)
        {
            meshes[i]?.Dispose();
            meshes[i] = null;
        }

        shadowMap?.Dispose();
        sky?.Dispose();
        blobShader?.Dispose();
        shader.Dispose();
    }
}
