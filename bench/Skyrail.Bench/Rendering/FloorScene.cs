using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyrail.Desktop.Rendering;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace Skyrail.Bench.Rendering;

/// <summary>
/// The floor under a level's frame rate: the triangles the game draws at a moment (the same meshes at the same
/// transforms through the same view, the same faces culled), drawn by a bare Raylib-cs window with raylib's default
/// shader, one mesh draw each, nothing of the game in the loop. What the software rasteriser needs for those triangles
/// alone; the game's frame can only approach it. At a quality with a shadow map the same casters are drawn first
/// into a depth texture of the map's size through the sun's view; with the sky, a gradient fills the screen first;
/// with soft discs, the same discs are drawn blended over the ground.
/// </summary>
internal sealed class FloorScene
{
    private const int CullFront = 0;

    private readonly List<(int Mesh, Matrix4x4 Model)> draws = new();
    private readonly List<(int Mesh, Matrix4x4 Model)> casters = new();
    private readonly List<Matrix4x4> blobs = new();
    private Matrix4x4 viewProjection;
    private Matrix4x4 lightViewProjection;
    private int mapSize;
    private bool sky;

    public int Triangles { get; private set; }

    /// <summary>Triangles drawn into the shadow map (0 without one).</summary>
    public int ShadowTriangles { get; private set; }

    public int Draws => draws.Count;

    /// <summary>Particles the game drew beside those triangles (the floor leaves them out).</summary>
    public int Particles { get; private set; }

    /// <summary>What <paramref name="engine"/> draws now on a <paramref name="width"/> by <paramref name="height"/> screen, as the window's renderer sees it.</summary>
    public static FloorScene Capture(Engine engine, int width, int height, RenderQuality quality = RenderQuality.Off)
    {
        var builder = new DrawListBuilder { Quality = quality };
        builder.Build(engine, width, height);
        var scene = new FloorScene
        {
            viewProjection = builder.Frame.ViewProjection,
            Particles = builder.Particles.Count,
            sky = builder.Frame.HasSky,
            mapSize = builder.HasShadow ? ShadowQuality.MapSize(quality) : 0,
            lightViewProjection = builder.Shadow.LightViewProjection,
        };
        for (var m = 0; m < builder.Casters.MeshCount; m++)
        {
            var triangles = builder.Casters.Instances(m).IsEmpty ? 0 : MeshCatalog.Build(m).TriangleCount;
            foreach (ref readonly var instance in builder.Casters.Instances(m))
            {
                scene.casters.Add((m, instance.Model));
                scene.ShadowTriangles += triangles;
            }
        }

        foreach (ref readonly var blob in builder.Blobs.Instances(MeshCatalog.Plane))
        {
            scene.blobs.Add(blob.Model);
        }

        for (var m = 0; m < builder.List.MeshCount; m++)
        {
            var instances = builder.List.Instances(m);
            if (instances.IsEmpty)
            {
                continue;
            }

            var triangles = MeshCatalog.Build(m).TriangleCount;
            foreach (ref readonly var instance in instances)
            {
                scene.draws.Add((m, instance.Model));
                scene.Triangles += triangles;
            }
        }

        return scene;
    }

    /// <summary>Opens a bare 1280x720 window, draws the captured triangles <paramref name="frames"/> times unthrottled, and answers the median frame's rate.</summary>
    public double MedianFps(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(1280, 720, "Skyrail floor scene");
        Raylib.SetTargetFPS(0);
        var meshes = new Dictionary<int, Mesh>();
        try
        {
            foreach (var (index, _) in draws.Concat(casters).Append((MeshCatalog.Plane, Matrix4x4.Identity)))
            {
                if (!meshes.ContainsKey(index))
                {
                    meshes[index] = GpuMesh.Upload(MeshCatalog.Build(index));
                }
            }

            var material = Raylib.LoadMaterialDefault();
            var framebuffer = 0u;
            if (mapSize > 0)
            {
                framebuffer = Rlgl.LoadFramebuffer();
                var depth = Rlgl.LoadTextureDepth(mapSize, mapSize, false);
                Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            }

            var times = new double[frames];
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RlColor.SkyBlue);
                if (sky)
                {
                    Raylib.DrawRectangleGradientV(0, 0, 1280, 720, RlColor.DarkBlue, RlColor.SkyBlue);
                }

                Rlgl.DrawRenderBatchActive();
                if (framebuffer != 0)
                {
                    Rlgl.EnableFramebuffer(framebuffer);
                    Rlgl.Viewport(0, 0, mapSize, mapSize);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                    Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightViewProjection));
                    Rlgl.EnableDepthTest();
                    Rlgl.DisableBackfaceCulling();
                    foreach (var (index, model) in casters)
                    {
                        Raylib.DrawMesh(meshes[index], material, Matrix4x4.Transpose(model));
                    }

                    Rlgl.DisableFramebuffer();
                    Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                }

                Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                // Raylib-cs hands a matrix to raylib as raylib lays it out: the transpose of System.Numerics' own.
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewProjection));
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFront);
                foreach (var (index, model) in draws)
                {
                    Raylib.DrawMesh(meshes[index], material, Matrix4x4.Transpose(model));
                }

                Rlgl.SetCullFace(1);
                if (blobs.Count > 0)
                {
                    Rlgl.DisableDepthMask();
                    Rlgl.DisableBackfaceCulling();
                    foreach (var model in blobs)
                    {
                        Raylib.DrawMesh(meshes[MeshCatalog.Plane], material, Matrix4x4.Transpose(model));
                    }

                    Rlgl.EnableBackfaceCulling();
                    Rlgl.EnableDepthMask();
                }

                Rlgl.DisableDepthTest();
                Raylib.EndDrawing();
                var now = Stopwatch.GetTimestamp();
                times[f] = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
                start = now;
            }

            if (framebuffer != 0)
            {
                Rlgl.UnloadFramebuffer(framebuffer);
            }

            Array.Sort(times);
            return 1000 / times[frames / 2];
        }
        finally
        {
            foreach (var mesh in meshes.Values)
            {
                Raylib.UnloadMesh(mesh);
            }

            Raylib.CloseWindow();
        }
    }
}
